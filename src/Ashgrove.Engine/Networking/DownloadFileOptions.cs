namespace Ashgrove.Engine.Networking;

/// <summary>How one file download treats a partial file left by an earlier one, and who sums its bytes.</summary>
public sealed class DownloadFileOptions
{
    /// <summary>
    /// Where the validator (ETag or Last-Modified) of the partial file is kept. With it, a file
    /// that is already partly there is continued with a Range request when the server still has
    /// the same bytes; without it the file is always written from zero.
    /// </summary>
    public string? ValidatorPath { get; init; }

    /// <summary>
    /// False when the caller knows there is no partial file to continue (it has just listed the
    /// folder), which saves looking for its validator.
    /// </summary>
    public bool MayHavePartial { get; init; } = true;

    /// <summary>Receives every byte of the file as it is written.</summary>
    public IDownloadDigest? Digest { get; init; }
}
