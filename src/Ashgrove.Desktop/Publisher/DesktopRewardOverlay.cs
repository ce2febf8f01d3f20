using System.Globalization;
using System.Numerics;
using Ashgrove.Desktop.Platform;
using Ashgrove.Engine;
using Ashgrove.Engine.UI;

namespace Ashgrove.Desktop.Publisher;

/// <summary>
/// A reward video in the window: a dark screen with a countdown; when it reaches zero the reward
/// is earned. Skip ends the video without the reward, close leaves it (with the reward once the
/// countdown is over), a click on the video counts as an ad click. Counts real time, as a video
/// plays whatever the game's time scale.
/// </summary>
public sealed class DesktopRewardOverlay : Behaviour
{
    private DesktopRewardVideoAd? ad;
    private float remaining;
    private Text? countdown;

    public Button? SkipButton { get; private set; }

    public Button? CloseButton { get; private set; }

    public Button? VideoArea { get; private set; }

    public bool Completed { get; private set; }

    public float Remaining => remaining;

    internal static DesktopRewardOverlay Open(DesktopRewardVideoAd ad, float seconds, bool personalisationBlocked)
    {
        var canvas = OverlayBuilder.Canvas("RewardVideo");
        var overlay = canvas.gameObject.AddComponent<DesktopRewardOverlay>();
        overlay.ad = ad;
        overlay.remaining = Math.Max(0f, seconds);
        var screen = OverlayBuilder.Panel("Screen", canvas.transform, new Color(0.05f, 0.05f, 0.08f, 1f));
        overlay.VideoArea = screen.gameObject.AddComponent<Button>();
        overlay.VideoArea.onClick.AddListener(ad.Clicked);
        var kind = personalisationBlocked ? "not personalised" : "personalised";
        OverlayBuilder.Label("Title", screen.transform, $"Reward video ({kind})\n{ad.Request!.RewardAmount} {ad.Request.RewardName}", 30,
            new Vector2(900, 120), new Vector2(0, 60));
        overlay.countdown = OverlayBuilder.Label("Countdown", screen.transform, "", 26, new Vector2(900, 50), new Vector2(0, -40));
        overlay.SkipButton = OverlayBuilder.Button("Skip", screen.transform, "Skip", new Vector2(160, 56), new Vector2(520, -300), overlay.Skip);
        overlay.CloseButton = OverlayBuilder.Button("Close", screen.transform, "Close", new Vector2(160, 56), new Vector2(520, 300), overlay.Close);
        overlay.ShowCountdown();
        return overlay;
    }

    protected override void Update()
    {
        if (Completed || ad == null) return;
        remaining -= Time.unscaledDeltaTime;
        if (remaining <= 0f)
        {
            remaining = 0f;
            Completed = true;
            if (EngineObject.IsAlive(SkipButton)) SkipButton!.gameObject.SetActive(false);
            ad.Completed();
        }
        ShowCountdown();
    }

    private void Skip()
    {
        if (Completed || ad == null) return;
        ad.Skipped();
        Close();
    }

    private void Close()
    {
        if (ad == null) return;
        var closing = ad;
        ad = null;
        EngineObject.Destroy(gameObject);
        closing.Closed();
    }

    private void ShowCountdown()
    {
        if (countdown == null) return;
        countdown.text = Completed
            ? "Reward earned - close the video"
            : "Reward in " + Math.Ceiling(remaining).ToString(CultureInfo.InvariantCulture) + " s";
    }
}
