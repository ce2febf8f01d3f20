namespace Ashgrove.Shell.Engine;

/// <summary>
/// A play-time (anti-addiction) notice: the remaining play time, and whether the SDK has already
/// shown its own prompt to the player.
/// </summary>
public readonly record struct PublisherPlayTimeResult(int CanPlayTime, bool AutoPopup);
