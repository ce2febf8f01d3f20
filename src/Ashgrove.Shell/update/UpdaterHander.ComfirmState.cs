namespace Ashgrove.Shell.Update;

public sealed partial class UpdaterHander
{
    /// <summary>The question the driver asks the scripts.</summary>
    public enum ComfirmState
    {
        NONE = 0,
        RETRY_DOWNLOAD_FILE = 1,
        DOWNLOAD_WITHOUT_WIFI = 2,
        UNKOWN = 3,
    }
}
