using System.Diagnostics;
using Ashgrove.ContentBuild;
using Ashgrove.Engine;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Shell;
using Ashgrove.Shell.Update;

namespace Ashgrove.EndToEnd.Tests;

/// <summary>
/// One player's launch: a fresh headless device over a data folder of its own, the real update
/// driver run against the gateway, every question answered yes (the player's choice). A run that
/// ends on a network failure is started again, as the player pressing retry on the update screen
/// would, up to <see cref="MaxRuns"/> runs in all. One engine world is current per process, so a
/// process plays one player at a time.
/// </summary>
internal static class LoadPlayer
{
    public const int MaxRuns = 3;

    /// <summary>
    /// A fresh headless device over <paramref name="data"/>, with the built-in content under
    /// <paramref name="builtin"/> and the given gateway, as the root component leaves it before the
    /// scripts run.
    /// </summary>
    public static HeadlessHost Device(string builtin, string data, string gateway)
    {
        ShellReset.Register();
        var host = new HeadlessHost(data);
        Log.ToConsole = false;
        Application.platform = RuntimePlatform.WindowsPlayer;
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Application.streamingAssetsPath = Path.Combine(builtin, ContentBuilder.StreamingFolder);
        Application.builtinResourcesPath = Path.Combine(builtin, ContentBuilder.ResourcesFolder);
        GameConfig.Gateway = gateway;
        GamePrefs.Load();
        XRes.InitializeOrRecover(false);
        return host;
    }

    public static LoadPlayerResult Play(string builtin, string data, string gateway, int expectedVersion, TimeSpan timeout)
    {
        using var host = Device(builtin, data, gateway);
        var hander = new UpdaterHander();
        var last = Updater.UpdateStage.None;
        int questions = 0;
        hander.onUpdateStageChanged = s => last = s;
        hander.onHandleComfirm = _ =>
        {
            questions++;
            hander.currentConfirmResult = UpdaterHander.ConfirmResult.OK;
        };
        Updater.SetUpdaterHander(hander);

        var clock = Stopwatch.StartNew();
        int runs = 0;
        while (runs < MaxRuns && clock.Elapsed < timeout)
        {
            runs++;
            Updater.BeginUpdate(false);
            while (Updater.IsRunning && clock.Elapsed < timeout)
            {
                host.Step();
                Thread.Sleep(1);
            }
            if (last == Updater.UpdateStage.Finish && GamePrefs.GetInt(Updater.LocalVersionKey, 0) == expectedVersion)
                return new LoadPlayerResult(true, clock.Elapsed.TotalSeconds, runs, questions, last.ToString());
            if (last is not (Updater.UpdateStage.LagNet or Updater.UpdateStage.Unknow))
                break;
        }
        Updater.Clear();
        var why = last + ": " + string.Join(" | ", Log.Memory.Messages.TakeLast(3));
        return new LoadPlayerResult(false, clock.Elapsed.TotalSeconds, runs, questions, why);
    }
}
