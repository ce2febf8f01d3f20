/*
 * Tells packs, loose files and scenes apart, fixed by each entry's constructor and copied into
 * differences.
 */
namespace Ashgrove.Shell.Resource;

public sealed partial class XFat
{
    public enum EntryType
    {
        None = 0,
        Pack = 1,
        File = 2,
        Scene = 3,
    }
}
