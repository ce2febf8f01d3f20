namespace Ashgrove.Shell.Resource;

public sealed partial class XFat
{
    /// <summary>A parsed manifest: its entries of each kind in manifest order.</summary>
    public sealed class XFatInfo
    {
        public List<Pack> packs = new();
        public List<File> files = new();
        public List<Scene> scenes = new();

        /// <summary>
        /// Reads a manifest text; null for the JSON literal null. Text that is not a manifest, or
        /// that names a pack or file by a path that could leave its folder, throws a JsonException.
        /// </summary>
        public static XFatInfo? Parse(string text) => ManifestJson.Read(text);

        /// <summary>The manifest text: compact, or one member per indented line when pretty.</summary>
        public string ToJson(bool pretty = false) => System.Text.Encoding.UTF8.GetString(ManifestJson.Write(this, pretty));

        /// <summary>The manifest as UTF-8 bytes without a byte-order mark.</summary>
        public byte[] ToUtf8Bytes(bool pretty = false) => ManifestJson.Write(this, pretty);
    }
}
