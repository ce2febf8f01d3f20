/*
 * Boots the Game component in a headless world and checks the start order, publisher SDK before
 * crash reporting, and the numbered open events. Order across the two recorders can't be read from
 * their separate call lists, so the log lines are compared.
 */
using Ashgrove.Engine;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Shell.Tests.Publisher;

public class BootPublisherTests
{
    private static List<string> Opens() =>
        Log.Memory.Entries.Select(e => e.Message).Where(m => m.StartsWith("af track event name =", StringComparison.Ordinal)).ToList();

    [Fact]
    public void BootStartsTheSdkThenCrashReportingAndReportsEachReturnFromTheBackground()
    {
        using var world = new PublisherWorld();
        new GameObject("UI");
        new GameObject("Root").AddComponent<Game>();
        world.Host.Step();

        Assert.Equal("Core.Init", world.Sdk.Calls[0]);
        Assert.Equal("SetDebugMode False", world.Crash.Calls[0]);
        var lines = Log.Memory.Entries.Select(e => e.Message).ToList();
        Assert.True(lines.IndexOf("QXSDKCore.Init") < lines.FindIndex(m => m.StartsWith("InitVantle debug(False)", StringComparison.Ordinal)));
        Assert.Empty(Opens());

        world.Host.Step(10); // past the first tenth of a second
        // Two pauses and two resumes yield exactly two events, numbered 1 and 2; the start itself
        // reported none.
        EngineLoop.SendPause(true);
        EngineLoop.SendPause(true);
        EngineLoop.SendPause(false);
        EngineLoop.SendPause(false);

        Assert.Equal(new[] { "af track event name =Game_open_1", "af track event name =Game_open_2" }, Opens());
    }
}
