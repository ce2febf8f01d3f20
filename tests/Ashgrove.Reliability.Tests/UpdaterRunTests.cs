using System.IO.Hashing;
using System.Text;
using Ashgrove.Bench.Fuzz;
using Ashgrove.Engine;
using Ashgrove.Shell.Shell;
using Ashgrove.Shell.Update;
using Stage = Ashgrove.Shell.Update.Updater.UpdateStage;

namespace Ashgrove.Reliability.Tests;

/// <summary>
/// Whole update runs of the real driver against answers served on 127.0.0.1 that no published
/// release gives: unusable gateway data, a store that fails the step writing into it, an
/// exception no step expected. Each run still ends with exactly one final report.
/// </summary>
public sealed class UpdaterRunTests : IDisposable
{
    private const string FetchPath = "/api/ver/fetch";
    private const string GetPath = "/api/ver/get";
    private const string Root = "/content/rv2/windows/";

    private readonly HeadlessHost host;
    private readonly string data;
    private readonly AnswerServer server = new() { KeepRequests = true };
    private readonly UpdaterHander hander = new();
    private readonly List<Stage> stages = new();

    public UpdaterRunTests()
    {
        ShellReset.Register();
        host = new HeadlessHost();
        data = host.DataFolder;
        // No built-in content: the table starts empty.
        Application.streamingAssetsPath = Path.Combine(data, "no-streaming");
        Application.platform = RuntimePlatform.WindowsPlayer;
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        GameConfig.Gateway = server.BaseUrl;
        hander.onUpdateStageChanged = s => stages.Add(s);
        Updater.SetUpdaterHander(hander);
    }

    public void Dispose()
    {
        host.Dispose();
        server.Dispose();
    }

    private static readonly Stage[] Finals = [Stage.Finish, Stage.LagNet, Stage.Unknow, Stage.DownloadApk];

    private void Run()
    {
        Updater.BeginUpdate(false);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (Updater.IsRunning && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.False(Updater.IsRunning, "the run did not end");
        // Exactly one final report, the last one.
        Assert.Equal(stages.Last(), Assert.Single(stages, s => Finals.Contains(s)));
    }

    // A release 2.22.30 with one loose file "m" of the given bytes, served under the content root.
    private string PublishOneFile(byte[] bytes)
    {
        uint crc = Crc32.HashToUInt32(bytes);
        server.Answer(FetchPath, """{"code":0,"data":[{"client_ver":"0","update_url":"","profile":""}]}""");
        server.Answer(GetPath, $$"""{"MainVersion":2,"SubVersion":2230,"FatChecksumGroup":0,"ResRootPublish":"{{server.BaseUrl}}/content/"}""");
        server.Answer(Root + "fat", $$"""{"packs":[],"files":[{"checksum":{{crc}},"name":"m","location":1,"cacheType":0,"compressionType":0,"size":{{bytes.Length}}}],"scenes":[]}""");
        server.Answer(Root + "files/m." + crc, bytes);
        return "m." + crc;
    }

    public static TheoryData<string> UnusableGatewayData => new()
    {
        // An object whose first member would announce a newer client.
        """{"code":0,"data":{"first":{"client_ver":"22230","update_url":"u","profile":""}}}""",
        """{"code":0,"data":"22230"}""",
        """{"code":0,"data":22230}""",
        """{"code":0,"data":[]}""",
        """{"code":0,"data":["22230"]}""",
        """{"code":0}""",
        """[{"client_ver":"22230"}]""",
    };

    [Theory]
    [MemberData(nameof(UnusableGatewayData))]
    public void Gateway_data_that_is_not_an_array_of_objects_is_unusable(string answer)
    {
        server.Answer(FetchPath, answer);

        Run();

        Assert.Equal(Stage.LagNet, stages.Last());
        Assert.DoesNotContain(Stage.DownloadApk, stages);
        Assert.Null(hander.ForceUpdateURL);
        Assert.Null(Updater.gatewayParams);
        Assert.Contains(Log.Memory.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Updater._CheckVerFetch Exception : ", StringComparison.Ordinal));
        Assert.DoesNotContain(GetPath, server.Requested);
    }

    [Fact]
    public void Gateway_data_as_an_array_announces_a_newer_client()
    {
        server.Answer(FetchPath, """{"code":0,"data":[{"client_ver":"22230","update_url":"u","profile":""}]}""");

        Run();

        Assert.Equal(Stage.DownloadApk, stages.Last());
        Assert.Equal("u", hander.ForceUpdateURL);
    }

    [Fact]
    public void A_move_into_place_that_fails_is_logged_with_the_entry_and_retried_as_a_failed_attempt()
    {
        var stored = PublishOneFile(Encoding.UTF8.GetBytes("return 'm'"));
        // A folder where the verified file goes: the rename onto it fails.
        var obstacle = Path.Combine(data, "files", stored);
        Directory.CreateDirectory(obstacle);
        hander.onUpdateStageChanged = s =>
        {
            stages.Add(s);
            if (Directory.Exists(obstacle) && Log.Memory.Entries.Any(e => e.Message.StartsWith("UpdateResource: m move into place failed", StringComparison.Ordinal)))
                Directory.Delete(obstacle);
        };

        Run();

        Assert.Contains(Log.Memory.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("UpdateResource: m move into place failed, reason : ", StringComparison.Ordinal));
        // Transfers run ahead of the frames, so the retry may come before the obstacle goes: every
        // attempt but the last failed at the move.
        int requests = server.Requested.Count(p => p == Root + "files/" + stored);
        Assert.True(requests >= 2);
        Assert.Equal(requests - 1, Log.Memory.Entries.Count(e => e.Message.StartsWith("UpdateResource: m move into place failed", StringComparison.Ordinal)));
        Assert.Equal(Stage.Finish, stages.Last());
        Assert.True(File.Exists(Path.Combine(data, "files", stored)));
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "files"), "*.temp"));
        Assert.Equal(22230, GamePrefs.GetInt(Updater.LocalVersionKey, 0));
    }

    [Fact]
    public void A_store_folder_that_cannot_be_made_ends_the_run_with_Unknow_naming_the_entry()
    {
        var stored = PublishOneFile(Encoding.UTF8.GetBytes("return 'm'"));
        File.WriteAllText(Path.Combine(data, "files"), "a plain file where the folder goes");

        Run();

        Assert.Equal(Stage.Unknow, stages.Last());
        Assert.DoesNotContain(Stage.DownloadRes, stages);
        Assert.Contains(Log.Memory.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("UpdateResource: m cannot be stored. ", StringComparison.Ordinal));
        Assert.DoesNotContain(Root + "files/" + stored, server.Requested);
        Assert.False(File.Exists(Path.Combine(data, "fat")));
        Assert.Equal(22229, GamePrefs.GetInt(Updater.LocalVersionKey, 0));
    }

    [Fact]
    public void An_exception_no_step_expected_still_ends_the_run_with_Unknow()
    {
        PublishOneFile(Encoding.UTF8.GetBytes("return 'm'"));
        hander.onUpdateStageChanged = s =>
        {
            stages.Add(s);
            // Thrown inside the nested version step.
            if (s == Stage.FetchVersion) throw new InvalidOperationException("the listener broke");
        };

        Run();

        Assert.Equal([Stage.LocalVersion, Stage.FetchVersion, Stage.Unknow], stages);
        Assert.Contains(Log.Memory.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Updater: the update run stopped. ", StringComparison.Ordinal) && e.Message.Contains("the listener broke", StringComparison.Ordinal));
        // The manifest may have been asked for ahead of the version step; nothing of it is used or kept.
        Assert.DoesNotContain(server.Requested, r => r.StartsWith(Root + "files/", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(data, "fat")));
        Assert.Equal(22229, GamePrefs.GetInt(Updater.LocalVersionKey, 0));
    }
}
