namespace Ashgrove.Shell.Engine;

/// <summary>The SDK's mediation ad service.</summary>
public interface IPublisherAds
{
    /// <summary>A new reward-video ad object, not yet loading.</summary>
    IPublisherRewardVideoAd CreateRewardVideoAd();

    /// <summary>Blocks (true) or allows (false) personalised ads.</summary>
    void BlockPersonalizedAds(bool block);
}
