namespace Ashgrove.UpdateServer;

/// <summary>How far an answer's body got, kept outside the writer so that it is known even
/// when writing ends with an exception.</summary>
internal sealed class BodyProgress
{
    public long Sent { get; set; }

    public bool Completed { get; set; }
}
