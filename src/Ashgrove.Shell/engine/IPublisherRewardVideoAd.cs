namespace Ashgrove.Shell.Engine;

/// <summary>
/// One reward video of the mediation ad service. Its handlers may be called on any thread.
/// Disposing it ends its use; a disposed ad calls no handler.
/// </summary>
public interface IPublisherRewardVideoAd : IDisposable
{
    /// <summary>Starts loading; the outcome reaches <paramref name="handlers"/>.</summary>
    void Load(PublisherRewardRequest request, PublisherRewardLoadHandlers handlers);

    /// <summary>The handlers of the player's interaction with the video; set once the ad has loaded.</summary>
    void SetInteractionHandlers(PublisherRewardInteractionHandlers handlers);

    /// <summary>Shows the loaded video full screen.</summary>
    void Show();
}
