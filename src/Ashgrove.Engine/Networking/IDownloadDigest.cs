namespace Ashgrove.Engine.Networking;

/// <summary>
/// Sums a downloaded file's bytes while they are written, so that nobody reads the file back to
/// check it. Called on the transport's thread, in file order.
/// </summary>
public interface IDownloadDigest
{
    /// <summary>The file starts again from its first byte.</summary>
    void Reset();

    /// <summary>The next bytes of the file; on a resume the bytes already present come first.</summary>
    void Append(ReadOnlySpan<byte> data);
}
