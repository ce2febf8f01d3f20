namespace Ashgrove.Shell.Engine;

/// <summary>What a shown reward video reports about the player's interaction with it.</summary>
public sealed class PublisherRewardInteractionHandlers
{
    public required Action OnShow { get; init; }

    public required Action OnClose { get; init; }

    public required Action OnVideoError { get; init; }

    /// <summary>The reward check: verified, reward amount, reward name.</summary>
    public required Action<bool, int, string> OnRewardVerify { get; init; }

    public required Action OnClick { get; init; }

    public required Action OnSkippedVideo { get; init; }

    public required Action OnVideoComplete { get; init; }
}
