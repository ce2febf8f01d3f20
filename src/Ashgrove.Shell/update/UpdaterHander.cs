using System.Collections;
using Ashgrove.Engine;

namespace Ashgrove.Shell.Update;

/// <summary>
/// The scripts' view of one update run: the driver stores each report's progress and info text,
/// the byte counts and the download speed here, calls the stage listener at every report, and
/// asks its questions through the consent function. Main thread only.
/// </summary>
public sealed partial class UpdaterHander
{
    public const int MAX_AVERAGE_COUNT = 10;

    /// <summary>Shortest interval between two speed samples, in seconds.</summary>
    public const float SpeedSampleInterval = 0.1f;

    public string LastInfo = "";
    public float Progress;

    /// <summary>The stage listener; called with the stage at every report.</summary>
    public Action<Updater.UpdateStage>? onUpdateStageChanged;

    /// <summary>The consent function; called with the question's name.</summary>
    public Action<string>? onHandleComfirm;

    public ConfirmResult currentConfirmResult = ConfirmResult.NONE;
    public uint TotalByte;
    public float TotalMegabyte;
    public uint DownloadedByte;
    public uint CurrentDownloadResByte;
    public string? ForceUpdateURL;
    public float LastNodeProcess;
    public float LastNodeTime;
    public float TimeThreshold;
    public int AverageCount;
    public string? DownloadSpeedFormat;

    /// <summary>Ring of the last speed samples, megabytes per second; kept from one file to the next.</summary>
    public float[] AverageList { get; } = new float[MAX_AVERAGE_COUNT];

    /// <summary>Stores the report, then tells the stage listener.</summary>
    public void handleProgressUI(Updater.UpdateStage stage, float progress, string info)
    {
        Progress = progress;
        LastInfo = info;
        onUpdateStageChanged?.Invoke(stage);
    }

    /// <summary>
    /// Asks the scripts one question and waits for the answer: <paramref name="okCal"/> on yes,
    /// <paramref name="cancelCal"/> on no, neither on a withdrawn question. Without a consent
    /// function the answer is yes, one frame later.
    /// </summary>
    public IEnumerator handleComfirm(ComfirmState state, Action? okCal, Action? cancelCal)
    {
        currentConfirmResult = ConfirmResult.NONE;
        if (state != ComfirmState.RETRY_DOWNLOAD_FILE && state != ComfirmState.DOWNLOAD_WITHOUT_WIFI) yield break;
        yield return null;
        if (onHandleComfirm == null)
        {
            okCal?.Invoke();
            yield break;
        }
        onHandleComfirm(state.ToString());
        while (true)
        {
            yield return new WaitForEndOfFrame();
            switch (currentConfirmResult)
            {
                case ConfirmResult.NONE:
                    continue;
                case ConfirmResult.OK:
                    okCal?.Invoke();
                    yield break;
                case ConfirmResult.CANCEL:
                    cancelCal?.Invoke();
                    yield break;
                default:
                    yield break;
            }
        }
    }

    /// <summary>Starts the speed measurement of a new file at the amount downloaded so far.</summary>
    public void initFileDownloadInfo()
    {
        LastNodeProcess = TotalMegabyte * Progress;
        LastNodeTime = Time.realtimeSinceStartup;
        TimeThreshold = SpeedSampleInterval;
        AverageCount = 0;
        DownloadSpeedFormat = "";
    }

    /// <summary>Drops the stage listener and the consent function.</summary>
    public void Clear()
    {
        onUpdateStageChanged = null;
        onHandleComfirm = null;
    }
}
