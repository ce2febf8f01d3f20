namespace Ashgrove.Engine;

/// <summary>Resumes in the first frame whose game clock has passed the end of the wait.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds)
    {
        this.seconds = seconds;
    }

    public float seconds { get; }
}
