namespace Ashgrove.Shell.Engine;

/// <summary>What a reward video reports while it loads.</summary>
public sealed class PublisherRewardLoadHandlers
{
    /// <summary>The load failed: code and message.</summary>
    public required Action<int, string> OnError { get; init; }

    /// <summary>The ad is ready to show.</summary>
    public required Action OnLoaded { get; init; }

    /// <summary>The video itself is cached on the device.</summary>
    public required Action OnCached { get; init; }
}
