using Ashgrove.Engine;
using Ashgrove.Shell.Engine;

namespace Ashgrove.Desktop.Publisher;

/// <summary>The mediation ad service on the desktop: reward videos are in-window overlays; the personalised-ads choice is remembered.</summary>
public sealed class DesktopAds(DesktopPublisherSdk sdk) : IPublisherAds
{
    /// <summary>How long a video plays before its reward is earned.</summary>
    public float VideoSeconds { get; set; } = 5f;

    /// <summary>The ad most recently created.</summary>
    public DesktopRewardVideoAd? LastAd { get; private set; }

    public bool PersonalizedAdsBlocked => sdk.State.PersonalizedAdsBlocked;

    public IPublisherRewardVideoAd CreateRewardVideoAd() => LastAd = new DesktopRewardVideoAd(sdk, this);

    public void BlockPersonalizedAds(bool block)
    {
        sdk.State.PersonalizedAdsBlocked = block;
        sdk.State.Save();
        Log.Info(block ? "Publisher: personalised ads blocked" : "Publisher: personalised ads allowed");
    }
}
