namespace Ashgrove.Desktop.Tests;

public class BootTests
{
    [Fact]
    public void BootsFromTheBuiltInContentAndRunsTheEntryModule()
    {
        using var desktop = new DesktopProcess();
        var (code, output) = desktop.Run("--headless", "--frames", "60");
        Assert.True(code == 0, output);
        var log = desktop.LogText;
        Assert.Contains("Load gamePrefs path:", log);
        Assert.Contains("_OPEN_AUTOUPDATE\ttrue", log);
        Assert.Contains("auto_update: main", log);
        Assert.DoesNotContain("Can't find auto_update", log);
    }

    [Fact]
    public void WithEmptyContentReportsTheMissingEntryModuleAndStillEndsWell()
    {
        using var desktop = new DesktopProcess();
        var empty = Path.Combine(desktop.DataDir, "no-content");
        Directory.CreateDirectory(empty);
        var (code, output) = desktop.Run("--headless", "--frames", "60", "--content", empty);
        Assert.True(code == 0, output);
        Assert.Contains("Can't find auto_update", desktop.LogText);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "zero")]
    [InlineData("--frames", "-3")]
    [InlineData("--platform", "ios")]
    [InlineData("--gateway", "ftp://x")]
    [InlineData("--data-dir")]
    [InlineData("--release-key", "/no/such/key.pem")]
    [InlineData("--release-key")]
    public void BadOptionsAreRefusedWithUsage(params string[] args)
    {
        using var desktop = new DesktopProcess();
        var (code, output) = desktop.Run(args);
        Assert.Equal(2, code);
        Assert.Contains("usage: Ashgrove.Desktop", output);
    }
}
