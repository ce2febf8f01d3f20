namespace Ashgrove.Engine;

/// <summary>A wait polled once per routine phase until <see cref="keepWaiting"/> turns false.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}
