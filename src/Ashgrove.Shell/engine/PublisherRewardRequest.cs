namespace Ashgrove.Shell.Engine;

/// <summary>
/// The request record of a reward-video load. Orientation 1 is vertical, 2 horizontal.
/// </summary>
public sealed record PublisherRewardRequest(
    string AndroidAdId,
    string IosAdId,
    int Orientation,
    bool ExpressAd,
    string UserId,
    int RewardAmount,
    string RewardName,
    string MediaExtra);
