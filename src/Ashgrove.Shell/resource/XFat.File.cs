namespace Ashgrove.Shell.Resource;

public sealed partial class XFat
{
    /// <summary>A loose file (a script or another raw file); its name is the key the script loader asks for.</summary>
    public sealed class File : Entry
    {
        public File()
            : base(EntryType.File)
        {
        }
    }
}
