namespace Ashgrove.ContentBuild;

/// <summary>What the build last read from an input file, and the file's size and time when it did.</summary>
internal sealed class InputRecord
{
    public long size { get; set; }
    public long mtime { get; set; }
    public string sha256 { get; set; } = "";
    public uint crc { get; set; }
}
