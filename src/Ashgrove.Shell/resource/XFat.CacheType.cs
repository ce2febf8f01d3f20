namespace Ashgrove.Shell.Resource;

public sealed partial class XFat
{
    /// <summary>How long a loaded pack is kept; only a pack's value is used.</summary>
    public enum CacheType
    {
        None = 0,
        InScene = 1,
        AllTime = 2,
    }
}
