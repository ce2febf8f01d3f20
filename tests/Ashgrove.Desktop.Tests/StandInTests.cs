/*
 * Runs the desktop versions of the phone features (dialogs, device identifier, gallery, clipboard,
 * movies, notifications, restart and quit) without a real window. Each test creates a
 * StandInWorld, calls a feature through PhoneUtility, the NativeExtension bridge or the desktop
 * class itself, and then steps frames or clicks by hand. Nothing moves on between those steps
 * except work on other threads, so the order of call, Step, Click and DoAction is part of each
 * test. Results are read from scene objects, the in-memory log and files in the world's data
 * folder.
 */
using System.Numerics;
using Ashgrove.Desktop.Platform;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Audio;
using Ashgrove.Shell.Engine;
using Ashgrove.Shell.Platform;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Desktop.Tests;

public class StandInTests
{
    /// <summary>
    /// Half of 1280 x 720. The clicks below are given as offsets from this point.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheAlertDialogsButtonsRunTheirActionsAndCloseIt(bool pressYes)
    {
        using var world = new StandInWorld();
        var pressed = new List<string>();
        PhoneUtility.AlertDialog("Quit?", "Progress is saved.", "Yes", "No", () => pressed.Add("yes"), () => pressed.Add("no"));
        var dialog = world.Plugin.LastDialog!;
        world.Host.Step();

        // Yes is pressed at (510, 250) and No at (770, 250).
        world.Click(Centre + new Vector2(pressYes ? -130 : 130, -110));
        Assert.False(dialog.IsOpen);
        Assert.Empty(pressed); // the plugin hands the press to the main-thread queue
        // Runs the queued actions. The dialog has closed by now, but the button's action happens
        // only here.
        CallbackHelp.DoAction();

        Assert.Equal(new[] { pressYes ? "yes" : "no" }, pressed);
        Assert.Null(GameObject.Find("AlertDialog"));
    }

    [Fact]
    public void AClickBesideTheButtonsKeepsTheDialogOpen()
    {
        using var world = new StandInWorld();
        bool pressed = false;
        // Both actions set the same flag, so a wrong press of either button is noticed.
        PhoneUtility.AlertDialog("T", "M", "Yes", "No", () => pressed = true, () => pressed = true);
        world.Host.Step();

        // The point (640, 460) lies on the other side of the centre from the button row, which is
        // at y = 250.
        world.Click(Centre + new Vector2(0, 100));
        CallbackHelp.DoAction();

        Assert.True(world.Plugin.LastDialog!.IsOpen);
        Assert.False(pressed);
    }

    [Fact]
    public void TheDeviceIdentifierSurvivesARestartUntilCleared()
    {
        // The folder is named here and handed to both worlds, because the second must find the
        // device_id file the first one left. Ending the first using block plays the part of
        // closing the program.
        var data = Path.Combine(Path.GetTempPath(), "ashgrove-standin-" + Guid.NewGuid().ToString("N"));
        try
        {
            string first;
            using (new StandInWorld(data))
            {
                first = PhoneUtility.DeviceUDID();
                Assert.Equal(first, File.ReadAllText(Path.Combine(data, "device_id")));
            }
            using (new StandInWorld(data))
            {
                Assert.Equal(first, PhoneUtility.DeviceUDID());
                PhoneUtility.ClearDeviceID();
                // Clearing only removes the file. The next DeviceUDID call makes a new identifier,
                // and the bridge must then report that same one.
                Assert.False(File.Exists(Path.Combine(data, "device_id")));
                var second = PhoneUtility.DeviceUDID();
                Assert.NotEqual(first, second);
                Assert.Equal(second, NativeExtension.TryCall("GetDeviceId", null));
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void ScreenshotsForTheGalleryGoToTheAlbumFolder()
    {
        using var world = new StandInWorld();
        // The size is set to small, unusual values so that the saved picture's 16 x 9 can only
        // have come from the screen size.
        Screen.width = 16;
        Screen.height = 9;
        var answers = new List<(int, bool)>();

        PhoneUtility.ScreenShot("shot_7.png", "", (kind, ok) => answers.Add((kind, ok)));
        // The answer is looked at only after a frame has run, and there must be exactly one.
        world.Host.Step();

        Assert.Equal(new[] { (1, true) }, answers);
        var saved = PngCodec.Decode(File.ReadAllBytes(Path.Combine(world.Data, "Ashgrove", "shot_7.png")));
        Assert.Equal((16, 9), (saved.width, saved.height));
        // An album name that climbs out of the data folder is refused with an exception.
        Assert.Throws<ArgumentException>(() => new DesktopGallery().SaveImageToGallery(saved, "../elsewhere", "a.png"));
    }

    [Fact]
    public void ClipboardAndDeviceFactsAnswerThroughTheBridge()
    {
        using var world = new StandInWorld();
        NativeExtension.TryCall("CopyTextToClipboard", ["invite code 42"]);

        Assert.Equal("invite code 42", NativeExtension.TryCall("GetTextFromClipboard", null));
        // The text written over the bridge is also visible to the engine's own clipboard, so both
        // use the same contents.
        Assert.Equal("invite code 42", Clipboard.text);
        // The bridge returns an object, and this cast works only if it holds a boxed int.
        Assert.True((int)NativeExtension.TryCall("GetDiskFreeSizeMB", null)! > 0);
        Assert.Equal(Ashgrove.Desktop.Platform.DesktopDeviceFacts.Language(), NativeExtension.TryCall("GetLanguage", null)); // the locale's, tested in DeviceFactsTests
        Assert.Equal(false, NativeExtension.TryCall("IsMoviePlaying", null));
        // An unknown method name must throw rather than return null, so a misspelt call is
        // noticed.
        Assert.Throws<MissingMethodException>(() => AndroidDevTools.CallJavaStatic(NativeClassNames.NAPI, "noSuchMethod"));
    }

    [Fact]
    public void AMovieEndsByItselfAndItsListenerIsCalledFromAnotherThread()
    {
        using var world = new StandInWorld();
        // Zero means not called yet, since managed thread ids are never 0.
        int listenerThread = 0;
        var player = new DesktopMoviePlayer(TimeSpan.FromMilliseconds(30));
        player.Play("intro.mp4", false, new Probe(() => listenerThread = Environment.CurrentManagedThreadId));
        Assert.True(player.IsPlaying);
        Assert.NotNull(GameObject.Find("Movie"));

        // No frame is stepped during this wait, so the 30 ms end of the movie must be reported
        // without help from the frame loop.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref listenerThread) != 0, TimeSpan.FromSeconds(5)));
        Assert.NotEqual(EngineLoop.MainThreadId, listenerThread);
        // The movie's screen object is checked only after frames have run, as the listener's call
        // from another thread comes before them.
        world.Host.Step(2);
        Assert.False(player.IsPlaying);
        Assert.Null(GameObject.Find("Movie"));
    }

    [Fact]
    public void PlayingAMovieThroughTheBridgePausesAudioUntilTheEnd()
    {
        using var world = new StandInWorld();
        NativeExtension.TryCall("PlayMovie", ["intro.mp4", true, false]);
        Assert.True(AudioListener.pause);

        // Skipping: a click on the movie screen ends it.
        world.Host.Step();
        world.Click(Centre);
        // The finish is awaited through the log, for 300 frames at most, before the audio is
        // checked.
        Assert.True(world.Host.StepUntil(() => Log.Memory.Contains("PlayMovieFinish"), maxFrames: 300));
        Assert.False(AudioListener.pause);
    }

    [Fact]
    public void DueNotificationsAreShownAndRepeatingOnesMoveOn()
    {
        using var world = new StandInWorld();
        // Thirty seconds after the daily notification's time, so that one is already due at the
        // first step.
        var clock = new ManualClock(new DateTime(2024, 5, 17, 9, 0, 30));
        var notifications = new DesktopNotifications(clock);
        // Puts this instance, with its manual clock, in place of the world's own, so that
        // PhoneUtility.SendNotification below schedules into it.
        PlatformServices.Notifications = notifications;
        PhoneUtility.RegisterNotificationChannel();

        int daily = notifications.Schedule(new LocalNotification("", "Daily chest", PhoneUtility.NotificationChannelId,
            new DateTime(2024, 5, 17, 9, 0, 0), TimeSpan.FromDays(1)));
        int later = PhoneUtility.SendNotification(2024, 5, 17, 12, 0, "Lunch raid");
        world.Host.Step();

        Assert.True(Log.Memory.Contains($"Notification {daily} [Default Channel] Daily chest"));
        Assert.NotNull(GameObject.Find("Toast"));
        // A repeating notification stays scheduled and moves on by its interval, from 17 May 09:00
        // to 18 May 09:00. It counts from the planned time, not from 09:00:30 when it was shown.
        Assert.Equal(new DateTime(2024, 5, 18, 9, 0, 0), notifications.Scheduled[daily].FireTime);
        Assert.True(notifications.Scheduled.ContainsKey(later));

        clock.Now = new DateTime(2024, 5, 17, 12, 0, 1);
        world.Host.Step();
        Assert.True(Log.Memory.Contains($"Notification {later} [Default Channel] Lunch raid"));
        Assert.False(notifications.Scheduled.ContainsKey(later));
        // Still one showing at 12:00:01, because the daily one is next due tomorrow.
        Assert.Equal(1, Log.Memory.Count($"Notification {daily} [Default Channel] Daily chest"));
    }

    [Fact]
    public void RestartAndQuitReachTheHost()
    {
        using var world = new StandInWorld();
        NativeExtension.TryCall("RestartApplication", null);
        PhoneUtility.RestartApplication();
        // One restart came over the bridge and one through PhoneUtility, and both must reach the
        // host.
        Assert.Equal(2, world.Restarts);

        PhoneUtility.ForceQuit();
        // Quitting only sets a request flag here, so the test goes on running and can check that
        // the preferences were written.
        Assert.True(Application.quitRequested);
        Assert.True(File.Exists(Path.Combine(world.Data, "preferences")));
    }

    /// <summary>
    /// Runs the callback for whatever listener method is called, on the caller's thread, which is
    /// how the movie test learns the thread id.
    /// </summary>
    private sealed class Probe(Action onCallback) : NativeProxy(NativeClassNames.EventListener)
    {
        public override object? Invoke(string methodName, object?[] args)
        {
            onCallback();
            return null;
        }
    }

    /// <summary>
    /// Time stands still until a test sets Now. The local zone is UTC, so local and universal time
    /// agree and the results do not depend on the machine's time zone.
    /// </summary>
    private sealed class ManualClock(DateTime now) : TimeProvider
    {
        public DateTime Now { get; set; } = now;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

        /// <summary>
        /// The test dates have no kind, and DateTimeOffset would read such a date as the machine's
        /// local time. Marking it as UTC keeps the offset at zero.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(Now, DateTimeKind.Utc));
    }
}
