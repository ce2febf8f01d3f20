using Ashgrove.Engine.Assets;

namespace Ashgrove.Shell.Resource;

public sealed partial class AssetBundleManager
{
    /// <summary>The load state of one pack of the table.</summary>
    public sealed class AssetBundleInfo
    {
        public AssetBundleInfo(XFat.Pack pack)
        {
            ArgumentNullException.ThrowIfNull(pack);
            this.pack = pack;
        }

        public readonly XFat.Pack pack;

        /// <summary>The loaded package, or null.</summary>
        public AssetBundle? bundle;

        /// <summary>True while the package is loaded.</summary>
        public bool isDone;

        /// <summary>True while a load of the package is under way; keeps a pack from loading twice at once.</summary>
        public bool isLoading;

        /// <summary>Asset and scene loads running against this pack right now (not assets taken out of it).</summary>
        public int refCount;

        /// <summary>Packs loaded while this one was among their dependencies, and not released since.</summary>
        public readonly HashSet<string> depended = new(StringComparer.Ordinal);

        /// <summary>Set when the manager was initialized again: the record no longer belongs to the table.</summary>
        internal bool discarded;

        /// <summary>Where the package file is: its stored file name under the streaming or data pack folder; empty otherwise.</summary>
        public string url => pack.location switch
        {
            XFat.Location.Streaming => PackPath(streamBasePath),
            XFat.Location.Data => PackPath(dataBasePath),
            _ => "",
        };

        public int Ref() => refCount;

        public void IncRef() => refCount++;

        public void DecRef() => refCount--;

        public bool Unused() => refCount <= 0;

        public void ResetRef() => refCount = 0;

        public int DependedCount() => depended.Count;

        public void AddDepended(string name) => depended.Add(name);

        public void RemoveDepended(string name) => depended.Remove(name);

        // A name that would lead out of the pack folder gives no path, so the load fails like a missing file.
        private string PackPath(string folder)
        {
            if (!XFat.IsSafeEntryName(pack.name)) return "";
            return folder.TrimEnd('/') + "/" + pack.StoredFileName;
        }
    }
}
