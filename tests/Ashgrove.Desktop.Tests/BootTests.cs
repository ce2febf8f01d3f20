using System.Text.RegularExpressions;
using Ashgrove.Shell.Shell;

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

    [Fact]
    public void HelpAndVersionAnswerOnStandardOutputAndStartNoGame()
    {
        using var desktop = new DesktopProcess();
        var help = desktop.RunSplit("--help");
        Assert.Equal(0, help.ExitCode);
        Assert.StartsWith("usage: Ashgrove.Desktop", help.Stdout);
        Assert.Contains("--version", help.Stdout);
        Assert.Equal("", help.Stderr);

        var version = desktop.RunSplit("--version");
        Assert.Equal(0, version.ExitCode);
        Assert.Matches(new Regex(@"^Ashgrove (\d+\.\d+\.\d+)\ncontent \1 \(built in\)\n$"), version.Stdout);
        Assert.Equal("", version.Stderr);
        Assert.False(File.Exists(desktop.LogFile), "no game was started");
    }

    // The downloaded content counts when its record is newer than the build, of the same main
    // version, and its manifest is there: the update driver's own test.
    [Theory]
    [InlineData(1, true, true)]
    [InlineData(1, false, false)]
    [InlineData(0, true, false)]
    [InlineData(-1, true, false)]
    [InlineData(10000, true, false)]
    public void VersionNamesTheDownloadedContentOnlyWhenItIsNewerAndThere(int ahead, bool manifest, bool downloaded)
    {
        using var desktop = new DesktopProcess();
        File.WriteAllText(Path.Combine(desktop.DataDir, "preferences"), "{\"IntPrefs\":{\"Version\":" + (GameVersion.code + ahead) + "},\"StrPrefs\":{}}");
        if (manifest) File.WriteAllText(Path.Combine(desktop.DataDir, "fat"), "{}");
        string builtIn = new GameConfig.VersionInfo(GameVersion.code).GetVersion();
        string expected = downloaded
            ? $"content {new GameConfig.VersionInfo(GameVersion.code + ahead).GetVersion()} (downloaded; built in {builtIn})"
            : $"content {builtIn} (built in)";
        Assert.Equal($"Ashgrove {builtIn}\n{expected}", DesktopVersion.Text(desktop.DataDir));
    }

    [Fact]
    public void VersionReadsAnUnreadablePreferencesFileAsNoDownload()
    {
        using var desktop = new DesktopProcess();
        File.WriteAllText(Path.Combine(desktop.DataDir, "preferences"), "{ not json");
        File.WriteAllText(Path.Combine(desktop.DataDir, "fat"), "{}");
        Assert.EndsWith("(built in)", DesktopVersion.Text(desktop.DataDir));
    }
}
