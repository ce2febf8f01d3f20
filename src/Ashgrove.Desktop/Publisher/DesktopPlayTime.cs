using System.Globalization;
using System.Numerics;
using Ashgrove.Desktop.Platform;
using Ashgrove.Engine;
using Ashgrove.Engine.UI;
using Ashgrove.Shell.Engine;

namespace Ashgrove.Desktop.Publisher;

/// <summary>
/// A verified minor's play time for the day, counted in real time while the game runs (a pause,
/// the time scale or a long frame does not stop it). The count is kept in the publisher state, so a restart goes
/// on where it was and a new day starts afresh. When it runs out, the SDK shows its own prompt and
/// then tells the play-time handler so, with AutoPopup set.
/// </summary>
public sealed class DesktopPlayTime : Behaviour
{
    public const string ObjectName = "PlayTimeClock";
    public const string PromptName = "PlayTimeOver";

    /// <summary>How long the prompt is on screen before the game hears that play time is over.</summary>
    public const float PromptSeconds = 2f;

    // The count reaches the disk this often, so that a crash loses little of it.
    private const double SaveEvery = 10;

    private DesktopPublisherSdk? sdk;
    private double sinceSave;
    private double lastRealTime;
    private double promptAge;

    /// <summary>The play-time prompt once play time has run out.</summary>
    public Canvas? Prompt { get; private set; }

    /// <summary>True once the handler has heard that play time is over.</summary>
    public bool Told { get; private set; }

    /// <summary>Seconds left today.</summary>
    public double Remaining => sdk == null ? 0 : Math.Max(0, sdk.PlayTimeAllowance - sdk.State.PlayTimeUsed);

    /// <summary>Starts (or goes on) counting and tells the handler how much time is left today.</summary>
    internal static DesktopPlayTime Begin(DesktopPublisherSdk sdk)
    {
        var clock = sdk.PlayTimeClock;
        if (!EngineObject.IsAlive(clock))
        {
            var go = new GameObject(ObjectName) { hideFlags = HideFlags.HideAndDontSave };
            EngineObject.DontDestroyOnLoad(go);
            clock = go.AddComponent<DesktopPlayTime>();
            clock.sdk = sdk;
            clock.lastRealTime = Time.realtimeSinceStartupAsDouble;
            sdk.PlayTimeClock = clock;
        }
        clock!.Announce();
        return clock;
    }

    /// <summary>Stops counting (the player is no longer a verified minor); the day's count is kept.</summary>
    internal static void End(DesktopPublisherSdk sdk)
    {
        var clock = sdk.PlayTimeClock;
        sdk.PlayTimeClock = null;
        if (!EngineObject.IsAlive(clock)) return;
        clock!.sdk = null;
        sdk.State.Save();
        if (EngineObject.IsAlive(clock.Prompt)) EngineObject.Destroy(clock.Prompt!.gameObject);
        EngineObject.Destroy(clock.gameObject);
    }

    private void Announce()
    {
        if (sdk == null || Prompt != null) return;
        NewDayCheck(sdk.State);
        double left = Remaining;
        Log.Info($"Publisher: a minor's play time, {left:0} s left today");
        if (left <= 0)
        {
            RunOut();
            return;
        }
        sdk.RealName.PlayTimeHandler?.Invoke(new PublisherPlayTimeResult((int)Math.Ceiling(left), false));
    }

    protected override void Update()
    {
        if (sdk == null || Told) return;
        double now = Time.realtimeSinceStartupAsDouble;
        double dt = Math.Max(0, now - lastRealTime);
        lastRealTime = now;
        if (Prompt != null)
        {
            promptAge += dt;
            if (promptAge < PromptSeconds) return;
            Told = true;
            sdk.RealName.PlayTimeHandler?.Invoke(new PublisherPlayTimeResult(0, true));
            return;
        }
        var state = sdk.State;
        state.PlayTimeUsed += dt;
        sinceSave += dt;
        if (Remaining <= 0)
        {
            NewDayCheck(state);
            if (Remaining <= 0) RunOut();
            return;
        }
        if (sinceSave < SaveEvery) return;
        sinceSave = 0;
        NewDayCheck(state);
        state.Save();
    }

    protected override void OnApplicationQuit()
    {
        if (sdk != null) sdk.State.Save();
    }

    private void NewDayCheck(DesktopPublisherState state)
    {
        var today = sdk!.Today().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        if (state.PlayTimeDay == today) return;
        state.PlayTimeDay = today;
        state.PlayTimeUsed = 0;
    }

    private void RunOut()
    {
        var state = sdk!.State;
        state.PlayTimeUsed = sdk.PlayTimeAllowance;
        state.Save();
        Log.Info("Publisher: play time is over for today, prompt shown");
        Prompt = OverlayBuilder.Canvas(PromptName);
        var dim = OverlayBuilder.Panel("Dim", Prompt.transform, new Color(0f, 0f, 0f, 0.6f));
        var box = OverlayBuilder.Panel("Box", dim.transform, new Color(0.15f, 0.15f, 0.18f, 1f), new Vector2(760, 260));
        OverlayBuilder.Label("Title", box.transform, "防沉迷提示 Play time", 30, new Vector2(720, 50), new Vector2(0, 70));
        OverlayBuilder.Label("Message", box.transform, "今日游戏时间已用完。\nToday's play time is used up; the game will close.", 22,
            new Vector2(720, 100), new Vector2(0, -20));
    }
}
