using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Ashgrove.Engine;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Shell.Update;

/// <summary>
/// The class-wide driver of one content update run: settles the content version on the device,
/// asks the version gateway about a newer client and the version service about newer content,
/// then fetches the content server's manifest and installs every changed file. Every step reports
/// to the scripts through the <see cref="UpdaterHander"/>. Main thread only; runs as routines of
/// the routine host.
/// </summary>
public static partial class Updater
{
    public const int MAX_RETRY_ENTRY_COUNT = 2;

    /// <summary>The preference that holds the version code of the downloaded content.</summary>
    public const string LocalVersionKey = "Version";

    /// <summary>Time-out of the gateway and version requests, in seconds.</summary>
    public static int httpTimeout = 10;

    /// <summary>How long a manifest or file transfer may receive nothing before it fails, in seconds.</summary>
    public static double TransferIdleTimeoutSeconds = 30;

    /// <summary>Element 0 of the gateway's "data".</summary>
    public static JsonNode? gatewayParams;

    /// <summary>The parsed "profile" of the gateway parameters.</summary>
    public static JsonNode? gatewayProfileParams;

    private static GameConfig.VersionInfo? newVersion_;
    private static UpdateFlag flag_;
    private static Coroutine? currentCorutine;
    private static bool has_error_;
    private static bool complete_;
    private static UpdaterHander? updaterHander_;

    /// <summary>The verified release list of the run's manifest; null when releases are not signed.</summary>
    internal static ReleaseList? RunReleaseList { get; set; }

    static Updater()
    {
        EngineLoop.RegisterReset(Reset);
    }

    /// <summary>The result of the last comparison.</summary>
    public static UpdateFlag Flag => flag_;

    /// <summary>The version service's answer of the current run, if any.</summary>
    public static GameConfig.VersionInfo? NewVersion
    {
        get => newVersion_;
        internal set => newVersion_ = value;
    }

    /// <summary>True while a run is under way.</summary>
    public static bool IsRunning => currentCorutine != null && !currentCorutine.IsFinished;

    public static void SetUpdaterHander(UpdaterHander? hander) => updaterHander_ = hander;

    /// <summary>Stops the running run, if any, and starts a new one.</summary>
    public static void BeginUpdate(bool verifyLocalManifest)
    {
        StopRun();
        currentCorutine = Coroutines.Run(_DoUpdate(verifyLocalManifest), OnRunFault);
    }

    /// <summary>Forgets the hander and stops the run. A transfer under way is cut off, keeping its partial file for a later run.</summary>
    public static void Clear()
    {
        if (updaterHander_ != null)
        {
            updaterHander_.Clear();
            updaterHander_ = null;
        }
        StopRun();
    }

    public static string GetGateWayParam(string key)
    {
        try
        {
            return MemberText(gatewayParams, key);
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or ArgumentException)
        {
            Log.Error($"GetGateWayParam failed, cannot find the key: {key}, Exception: {e.Message}");
            return "";
        }
    }

    public static string GetGateWayProfileParam(string key) => TextOrEmpty(gatewayProfileParams, key);

    // A string member as MemberText reads it; "" when there is none.
    private static string TextOrEmpty(JsonNode? node, string key)
    {
        try
        {
            return MemberText(node, key);
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or ArgumentException)
        {
            return "";
        }
    }

    public static bool HasInner() => IsInner(newVersion_);

    private static bool IsInner(GameConfig.VersionInfo? version) => version != null && version.area == "inner";

    /// <summary>Back to the first state (the engine's reset between runs).</summary>
    public static void Reset()
    {
        newVersion_ = null;
        flag_ = UpdateFlag.None;
        currentCorutine = null;
        httpTimeout = 10;
        TransferIdleTimeoutSeconds = 30;
        has_error_ = false;
        complete_ = false;
        updaterHander_ = null;
        RunReleaseList = null;
        gatewayParams = null;
        gatewayProfileParams = null;
        // The process's transfers end with its run: a reset is a new launch.
        StopTransfers();
    }

    // A transfer under way is cut off; its partial file stays for the next attempt.
    private static void StopRun()
    {
        StopTransfers();
        if (currentCorutine == null) return;
        Coroutines.StopCoroutine(currentCorutine);
        currentCorutine = null;
    }

    private static string MemberText(JsonNode? node, string key)
    {
        if (node == null) throw new InvalidOperationException("there are no parameters");
        if (node is not JsonObject obj) throw new InvalidOperationException("the parameters are not an object");
        if (key == null || !obj.TryGetPropertyValue(key, out var member)) throw new KeyNotFoundException($"no member \"{key}\"");
        if (member is not JsonValue value || !value.TryGetValue<string>(out var text)) throw new InvalidOperationException($"the member \"{key}\" is not a string");
        return text;
    }

    private static void Report(UpdateStage stage, float progress, string info) => updaterHander_?.handleProgressUI(stage, progress, info);

    // A step failed in a way no retry mends: the run ends here with Unknow and records nothing more.
    private static void FailRun(string message)
    {
        Log.Error(message);
        has_error_ = true;
        Report(UpdateStage.Unknow, 1, "");
    }

    // An exception no step expected: the run still ends with its final report. The trace is kept,
    // since reaching here means a step lacks its own handling.
    private static void OnRunFault(Exception e)
    {
        StopTransfers();
        FailRun($"Updater: the update run stopped. {e}");
    }

    /// <summary>Failures of the content store or of what the content server sent that a step reports by itself.</summary>
    private static bool IsStoreFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException;

    // The downloaded manifest was unreadable and is gone: the built-in content, of the build's own
    // version, is in use, so the record must not name the dropped content any more.
    private static void ForgetDownloadedContent()
    {
        GameConfig.version.SetVersionCode(GameVersion.code);
        _SaveLocalVersion(GameVersion.code);
    }

    private static IEnumerator _DoUpdate(bool verifyLocalManifest)
    {
        has_error_ = false;
        if (Resource.XRes.InitializeOrRecover(true)) ForgetDownloadedContent();
        if (verifyLocalManifest && !Resource.XFat.Instance.Verify())
        {
            Resource.XFat.Instance.DeleteLocal();
            Resource.XRes.InitializeOrRecover(false);
            _SaveLocalVersion(GameConfig.version.GetVersionCode());
        }
        _FetchLocalVersion();
        Report(UpdateStage.LocalVersion, 0, "");

        yield return _CheckVerFetch();
        if (has_error_)
        {
            Report(UpdateStage.LagNet, 0, "");
            yield break;
        }
        if (flag_ == UpdateFlag.Game)
        {
            if (updaterHander_ != null) updaterHander_.ForceUpdateURL = GetGateWayParam("update_url");
            Report(UpdateStage.DownloadApk, 1, "");
            yield break;
        }

        yield return _CheckUpdate(gatewayChain_!);
        // No manifest step: what was fetched ahead for it goes.
        if (has_error_ || flag_ != UpdateFlag.Resource) gatewayChain_?.DropManifest();
        if (has_error_)
        {
            Report(UpdateStage.LagNet, 0, "");
            yield break;
        }
        if (flag_ == UpdateFlag.Resource) yield return _UpdateResource();
        // Nothing is left to wait for: the run ends in the frame of its last report.
        if (!has_error_) Report(UpdateStage.Finish, 0, "");
    }

    private static void _FetchLocalVersion()
    {
        int code = GameConfig.version.GetVersionCode();
        int local = GamePrefs.GetInt(LocalVersionKey, 0);
        Log.Info($"FetchLocalVersion, code = {code}, localVersion = {local}");
        if (local < code || local / 10000 != GameConfig.version.MainVersion)
        {
            // The downloaded content belongs to another build.
            Resource.XFat.Instance.DeleteLocal();
            Resource.XRes.InitializeOrRecover(false);
            _SaveLocalVersion(code);
        }
        else
        {
            GameConfig.version.SetVersionCode(local);
        }
    }

    /// <returns>false when the preferences file could not be written</returns>
    private static bool _SaveLocalVersion(int versionCode)
    {
        Log.Info($"SaveLocalVersion: {versionCode}");
        GamePrefs.SetInt(LocalVersionKey, versionCode);
        return GamePrefs.Save();
    }

    private static UpdateFlag _CompareUpdateGame(GameConfig.VersionInfo newVersion)
    {
        var cur = GameConfig.version;
        Log.Info($"_CompareUpdateGame: cur({cur.MainVersion}.{cur.SubVersion}) new({newVersion.MainVersion}.{newVersion.SubVersion})");
        return GameVersion.code < newVersion.GetVersionCode() ? UpdateFlag.Game : UpdateFlag.None;
    }

    private static UpdateFlag _CompareUpdateResources(GameConfig.VersionInfo newVersion)
    {
        var cur = GameConfig.version;
        Log.Info($"_CompareUpdateResources: cur({cur.MainVersion}.{cur.SubVersion}) new({newVersion.MainVersion}.{newVersion.SubVersion})");
        return NeedsResources(cur.MainVersion, cur.SubVersion, newVersion) ? UpdateFlag.Resource : UpdateFlag.None;
    }

    // Whether content of the version answer is newer than that of main.sub (the inner area always is).
    private static bool NeedsResources(int main, int sub, GameConfig.VersionInfo newVersion) =>
        newVersion.area == "inner" || main < newVersion.MainVersion || (main == newVersion.MainVersion && sub < newVersion.SubVersion);

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
