namespace Ashgrove.Engine;

/// <summary>Like <see cref="WaitForSeconds"/> on the real clock, which ignores the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds)
    {
        waitTime = seconds;
    }

    public float waitTime { get; set; }
}
