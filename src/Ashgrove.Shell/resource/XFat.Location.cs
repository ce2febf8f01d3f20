namespace Ashgrove.Shell.Resource;

public sealed partial class XFat
{
    /// <summary>Where an entry's file lives; the numbers are stored in the manifest.</summary>
    public enum Location
    {
        Resource = 0,
        Data = 1,
        Streaming = 2,
        Bundle = 3,
    }
}
