namespace Ashgrove.Shell.Resource;

/// <summary>
/// The content build's pack policy: which packs are cached how long, and how each is compressed
/// inside its package. Its text form is JSON with these member names.
/// </summary>
public sealed class BundleExtraCacheInfo
{
    public string[] NotCache = Array.Empty<string>();
    public string[] CacheInScene = Array.Empty<string>();
    public string[] CacheAllTime = Array.Empty<string>();
    public string[] NotCompress = Array.Empty<string>();
    public string[] CompressLZMA = Array.Empty<string>();
    public string[] CompressLZ4 = Array.Empty<string>();

    /// <summary>Compression follows caching: kept all the time → none, per scene → LZ4, not cached → LZMA (the same arrays).</summary>
    public void ResetCompressToDefault()
    {
        CompressLZ4 = CacheInScene;
        NotCompress = CacheAllTime;
        CompressLZMA = NotCache;
    }

    public static BundleExtraCacheInfo Parse(string text) => BundleExtraJson.Read(text, BundleExtraJsonContext.Default.BundleExtraCacheInfo).Normalized();

    public string ToJson() => BundleExtraJson.Write(this, BundleExtraJsonContext.Default.BundleExtraCacheInfo);

    // A member given as null reads as an empty list.
    private BundleExtraCacheInfo Normalized()
    {
        NotCache ??= Array.Empty<string>();
        CacheInScene ??= Array.Empty<string>();
        CacheAllTime ??= Array.Empty<string>();
        NotCompress ??= Array.Empty<string>();
        CompressLZMA ??= Array.Empty<string>();
        CompressLZ4 ??= Array.Empty<string>();
        return this;
    }
}
