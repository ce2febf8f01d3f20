using System.IO.Hashing;
using System.Security.Cryptography;
using Ashgrove.Engine.Networking;

namespace Ashgrove.Shell.Update;

/// <summary>The CRC-32 of a downloaded file, and its SHA-256 when a release list is to vouch for it, summed while it is received.</summary>
internal sealed class FileDigest : IDownloadDigest, IDisposable
{
    private readonly Crc32 crc_ = new();
    private readonly IncrementalHash? sha256_;

    public FileDigest(bool sha256)
    {
        if (sha256) sha256_ = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    }

    public uint Crc => crc_.GetCurrentHashAsUInt32();

    /// <summary>The SHA-256 of the bytes so far; null when it is not summed.</summary>
    public byte[]? Sha256 => sha256_?.GetCurrentHash();

    public void Reset()
    {
        crc_.Reset();
        if (sha256_ == null) return;
        Span<byte> discard = stackalloc byte[32];
        sha256_.GetHashAndReset(discard);
    }

    public void Append(ReadOnlySpan<byte> data)
    {
        crc_.Append(data);
        sha256_?.AppendData(data);
    }

    public void Dispose() => sha256_?.Dispose();
}
