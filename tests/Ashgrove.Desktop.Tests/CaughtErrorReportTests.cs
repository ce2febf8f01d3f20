using System.Text.Json.Nodes;
using Ashgrove.Desktop.Publisher;
using Ashgrove.Engine;
using Ashgrove.Shell.Engine;
using Ashgrove.Shell.Publisher;
using Ashgrove.Shell.Script;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// The desktop crash reporter, started as the boot starts it, over a running headless engine:
/// what components, posted work and scripts get wrong, caught by the frame, becomes one report per
/// distinct error, at most ten a minute.
/// </summary>
public sealed class CaughtErrorReportTests : IDisposable
{
    private readonly PublisherStandInWorld world = new();
    private readonly ManualClock clock = new();
    private readonly DesktopCrashReporter reporter;

    public CaughtErrorReportTests()
    {
        reporter = new DesktopCrashReporter(clock);
        PublisherServices.CrashReporter = reporter;
        GameSDK.InitVantle(false);
    }

    public void Dispose()
    {
        reporter.Dispose();
        world.Dispose();
    }

    internal sealed class BrokenUpdate : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("the same fault");
    }

    internal sealed class OtherBrokenUpdate : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("the same fault");
    }

    private List<JsonObject> Reports()
    {
        var folder = Path.Combine(world.Data, DesktopCrashReporter.Folder);
        if (!Directory.Exists(folder)) return [];
        return Directory.GetFiles(folder).Select(f => JsonNode.Parse(File.ReadAllText(f))!.AsObject()).ToList();
    }

    private static void Fail(string message) => throw new InvalidOperationException(message);

    [Fact]
    public void RepeatedErrorsOfEveryKindLeaveOneReportEach()
    {
        new GameObject("a").AddComponent<BrokenUpdate>();
        new GameObject("b").AddComponent<OtherBrokenUpdate>(); // the same message from another place
        var lua = new LuaServer();
        lua.Start(null, null);
        for (int i = 0; i < 3; i++)
        {
            EngineLoop.Post(() => Fail("posted fault"));
            CallbackHelp.CallOnMainThread(() => Fail("queued fault"));
            lua.State.DoString("local function f() error('script fault') end f()", "faulty");
            world.Host.Step();
            CallbackHelp.DoAction();
        }

        var reports = Reports();
        Assert.Equal(
            ["Component the same fault", "Component the same fault", "Posted posted fault", "Posted queued fault", "Script faulty:1: script fault"],
            reports.Select(r => $"{r["kind"]} {r["message"]}").Order(StringComparer.Ordinal));
        Assert.Equal(2, reports.Where(r => (string?)r["kind"] == "Component").Select(r => (string?)r["top_frame"]).Distinct().Count());
        var script = reports.Single(r => (string?)r["kind"] == "Script");
        Assert.Equal("faulty:1: in local 'f'", (string?)script["top_frame"]);
        Assert.StartsWith("stack traceback:", (string?)script["stack"]);
        Assert.All(reports, r => Assert.Equal(PublisherSettings.CrashAppId(), (string?)r["app_id"]));
        Assert.All(reports, r => Assert.False((bool)r["fatal"]!));
        lua.Dispose();
    }

    [Fact]
    public void AtMostTenAMinuteAndTheNextReportCountsWhatWasHeldBack()
    {
        for (int i = 1; i <= 12; i++)
        {
            int n = i;
            EngineLoop.Post(() => Fail($"fault {n}"));
        }
        EngineLoop.Post(() => Fail("fault 1")); // reported already: not held back, not counted
        world.Host.Step();
        Assert.Equal(DesktopCrashReporter.CaughtPerMinute, Reports().Count);

        clock.Advance(TimeSpan.FromSeconds(59));
        EngineLoop.Post(() => Fail("fault 13"));
        world.Host.Step();
        Assert.Equal(DesktopCrashReporter.CaughtPerMinute, Reports().Count);

        clock.Advance(TimeSpan.FromSeconds(2));
        EngineLoop.Post(() => Fail("fault 11")); // held back before, so not reported yet
        world.Host.Step();

        var reports = Reports();
        Assert.Equal(DesktopCrashReporter.CaughtPerMinute + 1, reports.Count);
        Assert.Equal(Enumerable.Range(1, 11).Select(n => $"fault {n}"), reports.Select(r => (string?)r["message"]).Order(StringComparer.Ordinal).OrderBy(m => m!.Length));
        var late = reports.Single(r => (string?)r["message"] == "fault 11");
        Assert.Equal(3, (int)late["held_back_before"]!);
        Assert.All(reports.Where(r => r != late), r => Assert.Equal(0, (int)r["held_back_before"]!));
    }

    [Fact]
    public void SecretsInTheErrorStayOutOfTheReport()
    {
        EngineLoop.Post(() => Fail("GET https://tester:pa55@gate.example.com/api/ver/fetch?token=t0k3n&udid=42 failed; password=hunter2 api_key: abc123"));
        world.Host.Step();

        var text = Reports().Single().ToJsonString();
        foreach (var secret in new[] { "pa55", "t0k3n", "udid=42", "hunter2", "abc123" }) Assert.DoesNotContain(secret, text);
        Assert.Contains("https://***@gate.example.com/api/ver/fetch?***", text);
    }

    [Fact]
    public void NothingIsReportedOnceTheReporterIsDisposed()
    {
        reporter.Dispose();
        EngineLoop.Post(() => Fail("after the end"));
        world.Host.Step();

        Assert.Empty(Reports());
    }

    private sealed class ManualClock : TimeProvider
    {
        private DateTimeOffset now = new(2026, 5, 1, 12, 0, 0, TimeSpan.Zero);

        public void Advance(TimeSpan by) => now += by;

        public override DateTimeOffset GetUtcNow() => now;
    }
}
