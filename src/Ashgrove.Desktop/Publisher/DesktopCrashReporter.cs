using System.Text.Json.Nodes;
using Ashgrove.Engine;
using Ashgrove.Shell.Engine;

namespace Ashgrove.Desktop.Publisher;

/// <summary>
/// Crash reporting on the desktop: every error that nothing caught becomes a JSON report in
/// "crash_reports/" of the data folder, with the application id and the user id. Report file
/// names are made here from the time and a random part; no reported value goes into a path.
/// </summary>
public sealed class DesktopCrashReporter : ICrashReporter, IDisposable
{
    public const string Folder = "crash_reports";

    private readonly object gate = new();
    private string folder = "";
    private string appId = "";
    private string userId = "";
    private bool debug;
    private bool hooked;

    public bool Started { get; private set; }

    public void SetDebugMode(bool debug) => this.debug = debug;

    public void Init(string appId)
    {
        if (appId is not { Length: 10 } || !appId.All(char.IsAsciiHexDigit))
        {
            Log.Error($"Crash reporting: the application id must be ten hexadecimal characters, got '{appId}'; reports are off");
            return;
        }
        this.appId = appId;
        folder = Path.Combine(Application.persistentDataPath, Folder);
        Started = true;
    }

    public void EnableUncaughtErrorHandler()
    {
        if (hooked) return;
        hooked = true;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        TaskScheduler.UnobservedTaskException += OnUnobserved;
    }

    public void SetUserId(string userId)
    {
        lock (gate) this.userId = userId ?? "";
    }

    /// <summary>Writes a report of the error; the path of the report, or null when reporting is off or the write failed. Any thread.</summary>
    public string? Report(Exception error, bool fatal)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (!Started) return null;
        string user;
        lock (gate) user = userId;
        var now = DateTimeOffset.UtcNow;
        var report = new JsonObject
        {
            ["app_id"] = appId,
            ["user_id"] = user,
            ["time"] = now.ToString("O"),
            ["fatal"] = fatal,
            ["type"] = error.GetType().FullName,
            ["message"] = error.Message,
            ["stack"] = error.ToString(),
        };
        var path = Path.Combine(folder, $"crash-{now:yyyyMMdd-HHmmss-fff}-{Guid.NewGuid().ToString("N")[..8]}.json");
        try
        {
            Directory.CreateDirectory(folder);
            AtomicFile.WriteAllText(path, report.ToJsonString(Ashgrove.Desktop.Publisher.PublisherFiles.Json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Crash reporting: the report could not be written: {e.Message}");
            return null;
        }
        if (debug) Log.Info($"Crash reporting: {error.GetType().Name} reported to {path}");
        return path;
    }

    public void Dispose()
    {
        if (!hooked) return;
        hooked = false;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        TaskScheduler.UnobservedTaskException -= OnUnobserved;
    }

    private void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception error) Report(error, e.IsTerminating);
    }

    private void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs e) => Report(e.Exception, false);
}
