using System.Text.Json.Nodes;
using Ashgrove.Engine;
using Ashgrove.Shell.Engine;

namespace Ashgrove.Desktop.Publisher;

/// <summary>
/// Crash reporting on the desktop: every error that nothing caught, and every distinct error
/// that the engine or the script host caught and went on from (components, routines, posted
/// work, scripts), becomes a JSON report in "crash_reports/" of the data folder, with the
/// application id and the user id. Caught errors are reported once each and at most
/// <see cref="CaughtPerMinute"/> a minute (<see cref="CrashReportGate"/>). Report file names are made here from the time and a random
/// part; no reported value goes into a path, and links' queries and secret-looking values are
/// taken out of the texts.
/// </summary>
public sealed class DesktopCrashReporter : ICrashReporter, IDisposable
{
    public const string Folder = "crash_reports";

    /// <summary>The most caught errors reported in any minute.</summary>
    public const int CaughtPerMinute = 10;

    private readonly object gate = new();
    private readonly TimeProvider clock;
    private readonly CrashReportGate caughtGate = new();
    private string folder = "";
    private string appId = "";
    private string userId = "";
    private bool debug;
    private bool hooked;
    private EngineWorld? world;

    public DesktopCrashReporter(TimeProvider? clock = null)
    {
        this.clock = clock ?? TimeProvider.System;
    }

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

    /// <summary>Errors that nothing caught, and those the running engine world catches, are reported from now on.</summary>
    public void EnableUncaughtErrorHandler()
    {
        if (hooked) return;
        hooked = true;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        TaskScheduler.UnobservedTaskException += OnUnobserved;
        world = EngineWorld.Current;
        world.ErrorCaught += OnCaught;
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
        var report = NewReport(fatal);
        report["type"] = error.GetType().FullName;
        report["message"] = CrashReportScrubber.Clean(error.Message);
        report["stack"] = CrashReportScrubber.Clean(error.ToString());
        return Write(report, error.GetType().Name);
    }

    /// <summary>Reports an error that was caught, unless it was reported before or the minute's reports are used up; the path, or null. Any thread.</summary>
    public string? Report(CaughtError error)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (!Started) return null;
        int heldBack;
        lock (gate)
        {
            if (!caughtGate.Admit(error, clock.GetUtcNow(), out heldBack)) return null;
        }
        var report = NewReport(fatal: false);
        report["kind"] = error.Kind.ToString();
        report["type"] = error.Type;
        report["message"] = CrashReportScrubber.Clean(error.Message);
        report["top_frame"] = CrashReportScrubber.Clean(error.TopFrame);
        report["stack"] = CrashReportScrubber.Clean(error.Stack);
        report["held_back_before"] = heldBack;
        return Write(report, $"{error.Kind} error");
    }

    public void Dispose()
    {
        if (!hooked) return;
        hooked = false;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        TaskScheduler.UnobservedTaskException -= OnUnobserved;
        if (world != null) world.ErrorCaught -= OnCaught;
        world = null;
    }

    private JsonObject NewReport(bool fatal)
    {
        string user;
        lock (gate) user = userId;
        return new JsonObject
        {
            ["app_id"] = appId,
            ["user_id"] = user,
            ["time"] = clock.GetUtcNow().ToString("O"),
            ["fatal"] = fatal,
        };
    }

    private string? Write(JsonObject report, string what)
    {
        var now = clock.GetUtcNow();
        var path = Path.Combine(folder, $"crash-{now:yyyyMMdd-HHmmss-fff}-{Guid.NewGuid().ToString("N")[..8]}.json");
        try
        {
            Directory.CreateDirectory(folder);
            AtomicFile.WriteAllText(path, report.ToJsonString(PublisherFiles.Json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Crash reporting: the report could not be written: {e.Message}");
            return null;
        }
        if (debug) Log.Info($"Crash reporting: {what} reported to {path}");
        return path;
    }

    private void OnCaught(CaughtError error) => Report(error);

    private void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception error) Report(error, e.IsTerminating);
    }

    private void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs e) => Report(e.Exception, false);
}
