/*
 * Lets the player pick a verification outcome from three buttons and keeps it in the publisher
 * state. StartVerification builds the overlay, and each button ends in Choose, which closes it,
 * saves the outcome, starts or stops the play-time clock and calls the global handlers. The device
 * check answers separately, from the state file.
 */
using System.Numerics;
using Ashgrove.Desktop.Platform;
using Ashgrove.Engine;
using Ashgrove.Engine.UI;
using Ashgrove.Shell.Engine;

namespace Ashgrove.Desktop.Publisher;

/// <summary>
/// Real-name verification on the desktop: the flow is an in-window choice of the outcome
/// (verified adult, verified minor, failure); the outcome is remembered and answers the device
/// check. A verified minor's daily play time is counted down (<see cref="DesktopPlayTime"/>).
/// </summary>
public sealed class DesktopRealName(DesktopPublisherSdk sdk) : IPublisherRealName
{
    public const int FailureCode = 1;

    /// <summary>Play time a minor has each day unless the program is told otherwise, in seconds.</summary>
    public const int MinorPlayTime = 90 * 60;

    /// <summary>
    /// These texts are stored in the state file and compared again at the next start, so changing
    /// one orphans outcomes already saved.
    /// </summary>
    public const string Adult = "adult";
    public const string Minor = "minor";

    /// <summary>
    /// Called by the play-time clock: with the whole seconds left when counting is announced, then
    /// with 0 and true once the prompt has been shown long enough.
    /// </summary>
    public Action<PublisherPlayTimeResult>? PlayTimeHandler { get; set; }

    public Action<bool>? GlobalSuccessHandler { get; set; }

    public Action<int, string>? GlobalFailHandler { get; set; }

    /// <summary>The choice on screen, or null.</summary>
    public Canvas? Overlay { get; private set; }

    public Button? AdultButton { get; private set; }

    public Button? MinorButton { get; private set; }

    public Button? FailButton { get; private set; }

    public void StartVerification()
    {
        if (EngineObject.IsAlive(Overlay)) return;
        Log.Info("Publisher: real-name verification shown");
        Overlay = OverlayBuilder.Canvas("RealNameVerification");
        var dim = OverlayBuilder.Panel("Dim", Overlay.transform, new Color(0f, 0f, 0f, 0.6f));
        var box = OverlayBuilder.Panel("Box", dim.transform, new Color(0.15f, 0.15f, 0.18f, 1f), new Vector2(760, 300));
        OverlayBuilder.Label("Title", box.transform, "实名认证 Real-name verification", 30, new Vector2(720, 50), new Vector2(0, 100));
        OverlayBuilder.Label("Message", box.transform, "Choose the outcome of the publisher's verification.", 22, new Vector2(720, 60), new Vector2(0, 30));
        AdultButton = OverlayBuilder.Button("Adult", box.transform, "Verified adult", new Vector2(220, 60), new Vector2(-240, -80), () => Choose(Adult));
        MinorButton = OverlayBuilder.Button("Minor", box.transform, "Verified minor", new Vector2(220, 60), new Vector2(0, -80), () => Choose(Minor));
        FailButton = OverlayBuilder.Button("Fail", box.transform, "Failure", new Vector2(220, 60), new Vector2(240, -80), () => Choose(""));
    }

    public void GetDeviceRealNameVerifiedInfo(Action<bool, bool> onSuccess, Action<int, string> onFailure) => sdk.Post(() =>
    {
        DesktopPublisherState state;
        try
        {
            // Loads from disk because sdk.State replaces an unreadable file with an empty state,
            // which would pass for "not verified" instead of a failure.
            state = DesktopPublisherState.Load();
        }
        catch (Exception e) when (DesktopProfile.IsReadFailure(e))
        {
            onFailure(FailureCode, $"the verification record cannot be read: {e.Message}");
            return;
        }
        // A saved "minor" gives (false, true), "adult" gives (true, true) and an empty outcome
        // gives (false, false).
        onSuccess(state.RealName == Adult, state.RealName.Length > 0);
    });

    private void Choose(string outcome)
    {
        if (!EngineObject.IsAlive(Overlay)) return;
        EngineObject.Destroy(Overlay!.gameObject);
        // Cleared before any handler runs, so a handler can start verification again at once.
        Overlay = null;
        sdk.State.RealName = outcome;
        sdk.State.Save();
        if (outcome != Minor) DesktopPlayTime.End(sdk);
        if (outcome.Length == 0)
        {
            GlobalFailHandler?.Invoke(FailureCode, "the player did not pass real-name verification");
            return;
        }
        GlobalSuccessHandler?.Invoke(outcome == Adult);
        // Begin comes after the success handler because it may call PlayTimeHandler straight away;
        // the game thus hears the outcome before the time left.
        if (outcome == Minor) DesktopPlayTime.Begin(sdk);
    }
}
