namespace Ashgrove.Shell.Resource;

public sealed partial class XFat
{
    /// <summary>A content package: its assets (lower case, with extension) and the packs it needs first.</summary>
    public sealed class Pack : Entry
    {
        public Pack()
            : base(EntryType.Pack)
        {
        }

        public string[] files = Array.Empty<string>();

        /// <summary>Complete: loading goes one level deep, so indirect needs are listed here too.</summary>
        public string[] dependencies = Array.Empty<string>();
    }
}
