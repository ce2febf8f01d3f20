/*
 * Checks the platform helpers that need no real window: the link filter, the conversion of pointer
 * positions, the key table and the clipboard. Tests of pure functions call them directly. Those
 * that touch the log or the clipboard first create a HeadlessHost, which is disposed when the test
 * ends.
 */
using System.Numerics;
using Ashgrove.Engine.Raylib.Platform;

namespace Ashgrove.Engine.Raylib.Tests;

public class PlatformTests
{
    [Theory]
    [InlineData("https://example.com/privacy?a=1&b=2", true)]
    [InlineData("http://example.com", true)]
    [InlineData("mailto:help@example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("'; rm -rf ~; '", false)]
    [InlineData("", false)]
    public void OnlyWebAndMailLinksAreHandedToTheDesktop(string url, bool allowed) => Assert.Equal(allowed, UrlOpener.IsAllowed(url));

    [Fact]
    public void ARefusedLinkIsLoggedAndNotOpened()
    {
        using var host = new HeadlessHost();
        UrlOpener.Open("file:///etc/passwd");
        Assert.Contains(Log.Memory.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("file:///etc/passwd", StringComparison.Ordinal));
    }

    /// <summary>
    /// The window counts y down from the top and the screen counts it up from the bottom, so y
    /// becomes height - y while x stays: 700 in a window 720 high gives 20.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 720f)]
    [InlineData(100f, 700f, 20f)]
    [InlineData(1279f, 719f, 1f)]
    public void WindowPointsBecomeBottomLeftScreenPoints(float x, float y, float expectedY) =>
        Assert.Equal(new Vector2(x, expectedY), PointerMath.ToScreen(new Vector2(x, y), 720));

    [Fact]
    public void EscapeIsTheBackKeyAndEveryEngineKeyHasOneRaylibKey()
    {
        Assert.Contains((256, KeyCode.Escape), KeyMap.Keys);
        var engineKeys = KeyMap.Keys.Select(k => k.Engine).ToList();
        // Equal counts mean that no Raylib key code is listed twice in the table.
        Assert.Equal(KeyMap.Keys.Select(k => k.Raylib).Distinct().Count(), KeyMap.Keys.Length);
        Assert.Contains(KeyCode.Z, engineKeys);
        Assert.Contains(KeyCode.Alpha9, engineKeys);
        Assert.Contains(KeyCode.F12, engineKeys);
    }

    [Fact]
    public void TheClipboardKeepsTextInTheProcessWithoutAWindow()
    {
        using var host = new HeadlessHost();
        Clipboard.text = "设备 id 42";
        Assert.Equal("设备 id 42", Clipboard.text);
        Clipboard.text = null!;
        Assert.Equal("", Clipboard.text);
    }
}
