namespace Ashgrove.Shell.Resource;

public sealed partial class XFat
{
    /// <summary>How a file travels on the content server.</summary>
    public enum CompressionType
    {
        None = 0,
        Zip = 1,
    }
}
