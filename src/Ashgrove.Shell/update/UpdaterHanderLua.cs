using Ashgrove.Lua;

namespace Ashgrove.Shell.Update;

public static class UpdaterHanderLua
{
    public static void Register(LuaState lua)
    {
        lua.Class<UpdaterHander>("UpdaterHander")
            .Constructor(() => new UpdaterHander())
            .Method("handleProgressUI", (UpdaterHander h, Updater.UpdateStage stage, float progress, string info) => h.handleProgressUI(stage, progress, info))
            .Method("handleComfirm", (UpdaterHander h, UpdaterHander.ComfirmState state, Action? ok, Action? cancel) => h.handleComfirm(state, ok, cancel))
            .Method("initFileDownloadInfo", (UpdaterHander h) => h.initFileDownloadInfo())
            .Method("Clear", (UpdaterHander h) => h.Clear())
            .WriteOnly("onUpdateStageChanged", (UpdaterHander h, Action<Updater.UpdateStage>? cb) => h.onUpdateStageChanged = cb)
            .Property("onHandleComfirm", h => h.onHandleComfirm, (h, v) => h.onHandleComfirm = v)
            .Property("currentConfirmResult", h => h.currentConfirmResult, (h, v) => h.currentConfirmResult = v)
            .Property("TotalByte", h => h.TotalByte, (h, v) => h.TotalByte = v)
            .Property("TotalMegabyte", h => h.TotalMegabyte, (h, v) => h.TotalMegabyte = v)
            .Property("DownloadedByte", h => h.DownloadedByte, (h, v) => h.DownloadedByte = v)
            .Property("CurrentDownloadResByte", h => h.CurrentDownloadResByte, (h, v) => h.CurrentDownloadResByte = v)
            .Property("ForceUpdateURL", h => h.ForceUpdateURL, (h, v) => h.ForceUpdateURL = v)
            .Property("LastNodeProcess", h => h.LastNodeProcess, (h, v) => h.LastNodeProcess = v)
            .Property("LastNodeTime", h => h.LastNodeTime, (h, v) => h.LastNodeTime = v)
            .Property("TimeThreshold", h => h.TimeThreshold, (h, v) => h.TimeThreshold = v)
            .Property("AverageCount", h => h.AverageCount, (h, v) => h.AverageCount = v)
            .Property("DownloadSpeedFormat", h => h.DownloadSpeedFormat, (h, v) => h.DownloadSpeedFormat = v)
            .Property("Progress", h => h.Progress, (h, v) => h.Progress = v)
            .Property("LastInfo", h => h.LastInfo, (h, v) => h.LastInfo = v ?? "")
            .Property("AverageList", h => h.AverageList)
            .Property("FailingPack", h => h.FailingPack)
            .Property("FailingFiles", h => h.FailingFiles)
            .StaticProperty("MAX_AVERAGE_COUNT", () => UpdaterHander.MAX_AVERAGE_COUNT);
        lua.Enum<UpdaterHander.ConfirmResult>("UpdaterHander.ConfirmResult");
    }
}
