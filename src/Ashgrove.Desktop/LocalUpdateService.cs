using System.Net.Sockets;
using Ashgrove.Engine;
using Ashgrove.Shell.Shell;
using Ashgrove.Shell.Update;

namespace Ashgrove.Desktop;

/// <summary>
/// The release service run inside the desktop program when no --gateway is given: it serves the
/// releases that the Desktop build published beside the program, on 127.0.0.1 with a free port,
/// so that a fresh machine gets a real content update on its first start. The gateway and the
/// inner content root point at it until the program quits.
/// </summary>
public sealed class LocalUpdateService
{
    private ReleaseServer? server;

    private LocalUpdateService(ReleaseServer server)
    {
        this.server = server;
    }

    /// <summary>The published releases beside the program.</summary>
    public static string DefaultReleasesDir => Path.Combine(AppContext.BaseDirectory, "Releases");

    public string BaseUrl => server?.BaseUrl ?? "";

    /// <summary>
    /// Starts the service over the releases folder and points the client at it; null (with the
    /// reason in the log) when there is nothing to serve or it cannot start, so the client keeps
    /// its built-in gateway setting and the update reports the network failure to the scripts.
    /// </summary>
    public static LocalUpdateService? Start(string releasesDir)
    {
        if (!File.Exists(Path.Combine(releasesDir, ReleaseService.VersionFile)))
        {
            Log.Warning($"Ashgrove.Desktop: no published releases in {releasesDir}; the content update goes to {GameConfig.Gateway}");
            return null;
        }
        ReleaseServer started;
        try
        {
            started = ReleaseServer.Start(releasesDir);
        }
        catch (SocketException e)
        {
            Log.Error($"Ashgrove.Desktop: the update service could not start: {e.Message}");
            return null;
        }
        var service = new LocalUpdateService(started);
        GameConfig.Gateway = started.BaseUrl;
        GameConfig.InnerResRootUrl = started.ContentBaseUrl + "cn/";
        Log.Info($"Ashgrove.Desktop: update service on {started.BaseUrl}, releases {releasesDir}");
        Application.quitting += service.Stop;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => service.Stop(quiet: true);
        return service;
    }

    /// <summary>Stops serving; a second call does nothing.</summary>
    public void Stop() => Stop(quiet: false);

    // At process exit the log may already be closed.
    private void Stop(bool quiet)
    {
        var s = Interlocked.Exchange(ref server, null);
        if (s == null) return;
        s.Dispose();
        if (!quiet) Log.Info("Ashgrove.Desktop: update service stopped");
    }
}
