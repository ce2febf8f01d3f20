namespace Ashgrove.Shell.Resource;

public sealed partial class XFat
{
    /// <summary>One fast-index record: where to load an asset or loose file from.</summary>
    public sealed class AssetInfo
    {
        public Location location;

        /// <summary>The pack's name for an asset of a pack; null for a loose file.</summary>
        public string? bundle;

        /// <summary>A loose file's stored file name, or a pack asset's path as the pack lists it.</summary>
        public string fullName = "";
    }
}
