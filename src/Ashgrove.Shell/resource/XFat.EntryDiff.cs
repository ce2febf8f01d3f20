namespace Ashgrove.Shell.Resource;

public sealed partial class XFat
{
    /// <summary>One difference against a newer manifest.</summary>
    public sealed class EntryDiff
    {
        public EntryType type;

        /// <summary>The table's entry of that name; null when the table has none.</summary>
        public Entry? local;

        public required Entry remote;
    }
}
