using System.Globalization;
using Ashgrove.Engine;
using Ashgrove.Shell.Engine;

namespace Ashgrove.Desktop.Publisher;

/// <summary>
/// One reward video on the desktop. A request with a slot id of nine digits loads in the next
/// frame; showing opens <see cref="DesktopRewardOverlay"/>, whose countdown and buttons drive the
/// interaction handlers. A disposed ad calls no handler.
/// </summary>
public sealed class DesktopRewardVideoAd(DesktopPublisherSdk sdk, DesktopAds ads) : IPublisherRewardVideoAd
{
    public const int InvalidSlot = 40006;

    private PublisherRewardInteractionHandlers? interaction;

    public PublisherRewardRequest? Request { get; private set; }

    public bool Loaded { get; private set; }

    public bool Disposed { get; private set; }

    /// <summary>The video on screen, or null.</summary>
    public DesktopRewardOverlay? Overlay { get; private set; }

    public void Load(PublisherRewardRequest request, PublisherRewardLoadHandlers handlers)
    {
        Request = request;
        sdk.Post(() =>
        {
            if (Disposed) return;
            if (!IsSlotId(request.AndroidAdId))
            {
                handlers.OnError(InvalidSlot, $"invalid ad slot id '{request.AndroidAdId}'");
                return;
            }
            Loaded = true;
            handlers.OnLoaded();
            if (!Disposed) handlers.OnCached();
        });
    }

    public void SetInteractionHandlers(PublisherRewardInteractionHandlers handlers) => interaction = handlers;

    public void Show()
    {
        if (Disposed) return;
        if (!Loaded || Overlay != null)
        {
            Raise(h => h.OnVideoError());
            return;
        }
        Overlay = DesktopRewardOverlay.Open(this, ads.VideoSeconds, ads.PersonalizedAdsBlocked);
        Raise(h => h.OnShow());
    }

    public void Dispose() => Disposed = true;

    // The overlay's events; each reaches the handlers only while the ad is in use.
    internal void Clicked() => Raise(h => h.OnClick());

    internal void Completed()
    {
        Raise(h => h.OnVideoComplete());
        var r = Request!;
        Raise(h => h.OnRewardVerify(true, r.RewardAmount, r.RewardName));
    }

    internal void Skipped() => Raise(h => h.OnSkippedVideo());

    internal void Closed()
    {
        Overlay = null;
        Loaded = false;
        Raise(h => h.OnClose());
    }

    private void Raise(Action<PublisherRewardInteractionHandlers> call)
    {
        if (Disposed || interaction == null) return;
        try
        {
            call(interaction);
        }
        catch (Exception e)
        {
            Log.Error($"Publisher: a reward-video handler failed: {e.Message}");
        }
    }

    private static bool IsSlotId(string id) =>
        id.Length == 9 && id.All(char.IsAsciiDigit) && long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out _);
}
