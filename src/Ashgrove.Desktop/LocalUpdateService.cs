using Ashgrove.Engine;
using Ashgrove.Shell.Shell;
using Ashgrove.UpdateServer;

namespace Ashgrove.Desktop;

/// <summary>
/// The update service run inside the desktop program when no --gateway is given: it serves the
/// releases that the Desktop build published beside the program, on 127.0.0.1 with a free port,
/// so that a fresh machine gets a real content update on its first start. The gateway and the
/// inner content root point at it until the program quits.
/// </summary>
public sealed class LocalUpdateService
{
    /// <summary>Testing only: a fault of the update service in its command-line form, such as "stall=20000,after=200000,path=/content/*".</summary>
    public const string FaultVariable = "ASHGROVE_TEST_UPDATE_FAULT";

    private UpdateServerHost? host;

    private LocalUpdateService(UpdateServerHost host)
    {
        this.host = host;
    }

    /// <summary>The published releases beside the program.</summary>
    public static string DefaultReleasesDir => Path.Combine(AppContext.BaseDirectory, "Releases");

    public string BaseUrl { get; private set; } = "";

    /// <summary>
    /// Starts the service over the releases folder and points the client at it; null (with the
    /// reason in the log) when there is nothing to serve or it cannot start, so the client keeps
    /// its built-in gateway setting and the update reports the network failure to the scripts.
    /// </summary>
    public static LocalUpdateService? Start(string releasesDir)
    {
        if (!File.Exists(Path.Combine(releasesDir, "version.json")))
        {
            Log.Warning($"Ashgrove.Desktop: no published releases in {releasesDir}; the content update goes to {GameConfig.Gateway}");
            return null;
        }
        var options = new UpdateServerOptions { ReleasesFolder = releasesDir };
        var host = new UpdateServerHost();
        try
        {
            if (Environment.GetEnvironmentVariable(FaultVariable) is { Length: > 0 } fault) options.Faults.Add(FaultRule.Parse(fault));
            // Before the first frame: nothing runs on the main thread yet, so waiting here holds nothing up.
            string url = host.StartAsync(options).GetAwaiter().GetResult();
            var service = new LocalUpdateService(host) { BaseUrl = url };
            GameConfig.Gateway = url;
            GameConfig.InnerResRootUrl = host.ContentBaseUrl + "cn/";
            Log.Info($"Ashgrove.Desktop: update service on {url}, releases {releasesDir}");
            Application.quitting += service.Stop;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => service.Stop(quiet: true);
            return service;
        }
        catch (Exception e) when (e is FormatException or IOException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            Log.Error($"Ashgrove.Desktop: the update service could not start: {e.Message}");
            host.DisposeAsync().AsTask().GetAwaiter().GetResult();
            return null;
        }
    }

    /// <summary>Stops serving; a second call does nothing.</summary>
    public void Stop() => Stop(quiet: false);

    // At process exit the log may already be closed.
    private void Stop(bool quiet)
    {
        var h = Interlocked.Exchange(ref host, null);
        if (h == null) return;
        h.DisposeAsync().AsTask().GetAwaiter().GetResult();
        if (!quiet) Log.Info("Ashgrove.Desktop: update service stopped");
    }
}
