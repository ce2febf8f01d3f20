/*
 * Drives a real window from outside through X11Windows and checks how the engine reacts to a close
 * request and to the Escape key. Each test gives its window a unique title, because X11Windows
 * finds its target by title alone. The events are sent between calls to RunFrames and take effect
 * only when later frames poll them.
 */
namespace Ashgrove.Engine.Raylib.Tests;

public class WindowCloseTests
{
    internal sealed class QuitProbe : Behaviour
    {
        /// <summary>
        /// Counts the calls, so that a second quit notice would fail the test as well as a missing
        /// one.
        /// </summary>
        public int quits;

        protected override void OnApplicationQuit() => quits++;
    }

    [WindowFact]
    public void ClosingTheWindowQuitsTheGameOnceWithBehavioursToldAndPreferencesSaved()
    {
        using var headless = new HeadlessHost();
        string title = "ashgrove-close-" + Guid.NewGuid().ToString("N");
        using var host = new RaylibHost(new RaylibWindowOptions(Title: title));
        var probe = new GameObject("Probe").AddComponent<QuitProbe>();
        PlayerPrefs.SetString("volume", "0.5");
        host.RunFrames(3, 1.0 / 60);
        Assert.False(Application.quitRequested);

        Assert.True(X11Windows.RequestClose(title), "the window is on the display under its title");
        int before = Time.frameCount;
        // 600 is only an upper limit: the loop must stop early once the close request arrives,
        // which the frame count below confirms.
        host.RunFrames(600, 1.0 / 60);

        Assert.True(Application.quitRequested);
        Assert.True(Time.frameCount - before < 600, "the loop ended at the close");
        Assert.Equal(1, probe.quits);
        // The test never saves the preferences itself, so finding the key in the file shows that
        // quitting wrote them.
        Assert.Contains("volume", File.ReadAllText(PlayerPrefs.FilePath));
    }

    [WindowFact]
    public void EscapeReachesTheGameAsTheBackKeyAndLeavesTheWindowOpen()
    {
        using var headless = new HeadlessHost();
        string title = "ashgrove-escape-" + Guid.NewGuid().ToString("N");
        using var host = new RaylibHost(new RaylibWindowOptions(Title: title));
        host.RunFrames(2, 1.0 / 60);

        Assert.True(X11Windows.SendKey(title, X11Windows.EscapeKeysym, press: true));
        // Just one frame, since GetKeyDown reports a press only in the frame where it is seen.
        host.RunFrames(1, 1.0 / 60);
        Assert.True(Input.GetKeyDown(KeyCode.Escape));

        Assert.True(X11Windows.SendKey(title, X11Windows.EscapeKeysym, press: false));
        host.RunFrames(3, 1.0 / 60);
        Assert.False(Input.GetKey(KeyCode.Escape));
        Assert.False(Application.quitRequested);
        Assert.False(host.Backend.CloseRequested);
    }
}
