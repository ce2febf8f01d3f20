namespace Ashgrove.Desktop.Tests;

public class StandInNeedsAndroidTests
{
    [Fact]
    public void WithoutTheSimulatedDeviceTheStandInDemoSaysWhatItNeedsAndWaits()
    {
        using var run = new GameRun();
        var (code, output) = run.Headless("StandInDemo", 30);
        Assert.True(code == 0, output);
        Assert.Contains("standin: needs --platform android", run.Log);
        // Nothing was tried: the stand-ins are not there to answer.
        Assert.DoesNotContain("standin: alert", run.Log);
        Assert.Empty(run.Errors);
    }
}
