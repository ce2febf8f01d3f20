namespace Ashgrove.Engine;

/// <summary>Resumes after rendering, in the same frame.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}
