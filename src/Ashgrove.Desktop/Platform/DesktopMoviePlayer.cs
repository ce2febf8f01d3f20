using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.UI;
using Ashgrove.Shell.Engine;

namespace Ashgrove.Desktop.Platform;

/// <summary>
/// The movie player on the desktop: the window shows a black screen with the movie's name for
/// a short time (a click ends it early when skipping is allowed); at the end the listener is
/// called once, from a worker thread as the phone's player does.
/// </summary>
public sealed class DesktopMoviePlayer
{
    private readonly TimeSpan length;
    private int playing;

    public DesktopMoviePlayer(TimeSpan? length = null)
    {
        this.length = length ?? TimeSpan.FromSeconds(2);
    }

    public bool IsPlaying => Volatile.Read(ref playing) != 0;

    /// <summary>Starts playback on the main thread; a second movie while one plays ends at once.</summary>
    public void Play(string fileName, bool canSkip, NativeProxy? listener)
    {
        var session = new Session(this, fileName, listener);
        if (Interlocked.CompareExchange(ref playing, 1, 0) != 0)
        {
            Log.Warning($"Movie: {fileName} not played, another movie is playing");
            session.Finish();
            return;
        }
        Log.Info($"Movie: playing {fileName}");
        session.ShowScreen(canSkip);
        _ = Task.Delay(length).ContinueWith(_ => session.End(), TaskScheduler.Default);
    }

    private sealed class Session(DesktopMoviePlayer player, string fileName, NativeProxy? listener)
    {
        private int ended;
        private Canvas? screen;

        public void ShowScreen(bool canSkip)
        {
            screen = OverlayBuilder.Canvas("Movie");
            var black = OverlayBuilder.Panel("Screen", screen.transform, Color.black);
            OverlayBuilder.Label("Name", black.transform, canSkip ? $"{fileName}\n(click to skip)" : fileName, 28, new Vector2(900, 120));
            if (canSkip) black.gameObject.AddComponent<Button>().onClick.AddListener(() => Task.Run(End));
        }

        /// <summary>Runs on a worker thread: the listener first, then the screen goes on the main thread.</summary>
        public void End()
        {
            if (Interlocked.Exchange(ref ended, 1) != 0) return;
            Volatile.Write(ref player.playing, 0);
            EngineLoop.Post(() =>
            {
                if (EngineObject.IsAlive(screen)) EngineObject.Destroy(screen!.gameObject);
            });
            Finish();
        }

        public void Finish()
        {
            try
            {
                listener?.Invoke("callback", [fileName]);
            }
            catch (Exception e)
            {
                Log.Error($"Movie: the listener failed: {e.Message}");
            }
        }
    }
}
