using Ashgrove.Engine;

namespace Ashgrove.Shell.Update;

public static partial class Updater
{
    private static (int FrameRate, int VSync, int Lifted)? savedFrameCap_;

    /// <summary>
    /// The frame rate while files download, with vertical sync off; 0 (the default) keeps the
    /// game's own cap. Transfers are polled once per frame and each file takes at least one frame,
    /// so at 30 frames per second a list of small files never goes faster than 30 files a second.
    /// The game's cap comes back when the file list ends or the run is stopped.
    /// </summary>
    public static int DownloadFrameRate { get; set; }

    private static void LiftFrameCap()
    {
        if (DownloadFrameRate == 0 || savedFrameCap_ != null) return;
        savedFrameCap_ = (Application.targetFrameRate, QualitySettings.vSyncCount, DownloadFrameRate);
        Application.targetFrameRate = DownloadFrameRate;
        QualitySettings.vSyncCount = 0;
    }

    private static void RestoreFrameCap()
    {
        if (savedFrameCap_ is not { } saved) return;
        savedFrameCap_ = null;
        // A cap the game set meanwhile is its own choice and stays.
        if (Application.targetFrameRate == saved.Lifted) Application.targetFrameRate = saved.FrameRate;
        if (QualitySettings.vSyncCount == 0) QualitySettings.vSyncCount = saved.VSync;
    }
}
