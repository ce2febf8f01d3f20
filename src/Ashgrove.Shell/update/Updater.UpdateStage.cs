namespace Ashgrove.Shell.Update;

public static partial class Updater
{
    /// <summary>The stage passed to the scripts with every update report.</summary>
    public enum UpdateStage
    {
        None = 0,
        LocalVersion = 1,
        FetchVersion = 2,
        FetchManifest = 3,
        CheckChange = 4,
        DownloadRes = 5,
        DownloadApk = 6,
        ExternalRes = 7,
        FetchNews = 8,
        CheckDataIntegrity = 9,
        Finish = 10,
        DiskFull = 11,
        LagNet = 12,
        Unknow = 13,
    }
}
