/*
 * Checks that engine state belongs to one world and ends with it. Each test runs a host in a using
 * block, leaves services, settings or loads behind, and then makes a second host to see what
 * carries over. The static entry points, such as Clipboard, Time and Input, are the same in both
 * halves, so a difference in what they return comes from the change of world.
 */
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Tweening;

namespace Ashgrove.Engine.Tests.Core;

public class EngineWorldTests
{
    /// <summary>
    /// Its field lets a test see exactly what the engine handed to the service, without touching
    /// the system clipboard.
    /// </summary>
    private sealed class FakeClipboard : IClipboardBackend
    {
        public string Text = "";

        public string GetText() => Text;

        public void SetText(string text) => Text = text;
    }

    /// <summary>
    /// Counts frames from the device's side: each step should poll once and render once.
    /// </summary>
    private sealed class CountingBackend : IEngineBackend
    {
        public int Polls;
        public int Renders;

        public void PollInput() => Polls++;

        public void Render() => Renders++;
    }

    [Fact]
    public void AHostsWorldUsesTheServicesItWasBuiltFromAndTheNextWorldHasNone()
    {
        var clipboard = new FakeClipboard();
        var backend = new CountingBackend();
        using (var host = new HeadlessHost(services: new EngineServices { Backend = backend, Clipboard = clipboard }))
        {
            Assert.Same(host.World, EngineWorld.Current);
            Clipboard.text = "copied";
            host.Step(3);
            Assert.Equal("copied", clipboard.Text);
            Assert.Equal((3, 3), (backend.Polls, backend.Renders));
        }

        // This host gets no services, so the text set below must be kept by the engine itself,
        // while the fake still holds its old value and the poll count stays at 3.
        using var next = new HeadlessHost();
        Assert.Null(EngineLoop.Backend);
        Clipboard.text = "kept here";
        next.Step();
        Assert.Equal("copied", clipboard.Text);
        Assert.Equal("kept here", Clipboard.text);
        Assert.Equal(3, backend.Polls);
    }

    [Fact]
    public void ANewWorldStartsFromTheFirstStateAndTheOldWorldsObjectsReadAsDestroyed()
    {
        // Declared outside the using block so that the reference outlives its world and can be
        // tested afterwards.
        GameObject old;
        using (var host = new HeadlessHost())
        {
            old = new GameObject("old");
            Time.timeScale = 0.5f;
            Screen.width = 640;
            Input.SetKeyState(KeyCode.Space, true);
            Application.platform = RuntimePlatform.Android;
            // The tween lasts 10 s and the world runs five frames, so a count of 0 later means it
            // was dropped, not that it finished.
            Tweens.To(() => 0f, _ => { }, 1f, 10f);
            host.Step(5);
            Assert.True(Input.GetKey(KeyCode.Space));
        }

        using var fresh = new HeadlessHost();
        Assert.False(EngineObject.IsAlive(old));
        // The counters are read before the new world has stepped or made an object, so zero is the
        // true first state.
        Assert.Equal(0, EngineLoop.ObjectCount);
        Assert.Equal((0, 1f), (Time.frameCount, Time.timeScale));
        Assert.Equal(1280, Screen.width);
        Assert.NotEqual(RuntimePlatform.Android, Application.platform);
        Assert.Equal(0, TweenManager.Count);
        // A frame passes before the key is read, so a press carried over from the old world would
        // have had its chance to show.
        fresh.Step();
        Assert.False(Input.GetKey(KeyCode.Space));
    }

    [Fact]
    public void WorkThatFinishesAfterItsWorldEndedNeverReachesTheNextWorld()
    {
        // The unique folder name keeps parallel runs apart, and the finally block removes the
        // folder even when a check fails.
        string folder = Path.Combine(Path.GetTempPath(), "ashgrove-world-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string broken = Path.Combine(folder, "broken.pack");
            File.WriteAllText(broken, "not a zip archive");
            ResourceRequest resource;
            AssetBundleCreateRequest package;
            using (new HeadlessHost())
            {
                resource = Resources.LoadAsync("nothing/here");
                package = AssetBundle.LoadFromFileAsync(broken);
            }

            using var next = new HeadlessHost();
            // The wait gives background loading time to finish, and the ten frames would then
            // deliver a result that had crossed over. Both requests must stay unfinished for good.
            Thread.Sleep(200);
            next.Step(10);
            Assert.False(resource.isDone);
            Assert.False(package.isDone);
            Assert.DoesNotContain(Log.Memory.Entries, e => e.Message.Contains("broken.pack"));

            // The same file opened in this world fails here, once.
            var again = AssetBundle.LoadFromFileAsync(broken);
            // This proves that the failure does log the file name when its world is alive, so the
            // absence checked above means something.
            Assert.True(next.StepUntil(() => again.isDone));
            Assert.Single(Log.Memory.Entries, e => e.Message.Contains("broken.pack"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
