namespace Ashgrove.Shell.Resource;

public sealed partial class XFat
{
    /// <summary>What the three entry kinds share. Name and checksum together name one version of a file.</summary>
    public abstract class Entry
    {
        protected Entry(EntryType type)
        {
            this.type = type;
        }

        /// <summary>Fixed by the kind; never written to the manifest.</summary>
        public readonly EntryType type;

        public uint checksum;
        public string name = "";
        public Location location;
        public CacheType cacheType;
        public CompressionType compressionType;
        public uint size;

        public EntryType Type() => type;

        /// <summary>The stored file name: name and checksum joined by "{0}.{1}".</summary>
        public string StoredFileName => GetStoredFileName(name, checksum);
    }
}
