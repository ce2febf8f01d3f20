namespace Ashgrove.ContentBuild;

/// <summary>A file the build wrote: from which inputs (the recipe), where, and its checksum, size and time.</summary>
internal sealed class OutputRecord
{
    public string recipe { get; set; } = "";
    public string path { get; set; } = "";
    public uint crc { get; set; }
    public long size { get; set; }
    public long mtime { get; set; }
}
