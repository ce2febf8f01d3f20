namespace Ashgrove.UpdateServer;

/// <summary>How far an answer's body got, kept outside the writer so that it is known even
/// when writing ends with an exception.</summary>
internal sealed class BodyProgress
{
    public long Sent { get; set; }

    public bool Completed { get; set; }

    /// <summary>The status sent when it is not the reply's own (a part of a file: 206 or 416).</summary>
    public int? Status { get; set; }
}
