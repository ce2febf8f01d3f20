/*
 * Runs a DownloadPipeline with a single entry against a scripted local HTTP server and checks how
 * each attempt ends and what is decided next. Every test starts the pipeline through Start, takes
 * finished attempts one by one with NextDone, and awaits Completion before its last checks. The
 * CRC of the content always matches the entry, so in the refused cases it is the release list's
 * SHA-256 that decides.
 */
using System.IO.Hashing;
using System.Security.Cryptography;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Update;
using Answer = Ashgrove.Shell.Tests.Update.ScriptedHttpServer.Answer;

namespace Ashgrove.Shell.Tests.Update;

/// <summary>The transfers of a list on the transport's threads: checks while receiving, in-place moves and the retry rules.</summary>
public sealed class DownloadPipelineTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance a folder of its own, so leftovers or parallel runs cannot
    /// change the file checks.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ashgrove-pipeline-" + Guid.NewGuid().ToString("N"));
    private readonly byte[] bytes = new byte[50_000];
    private readonly XFat.EntryDiff diff;

    public DownloadPipelineTests()
    {
        Directory.CreateDirectory(folder);
        // The fixed seed gives the same 50,000 bytes, and so the same checksum and file name, on
        // every run.
        new Random(4).NextBytes(bytes);
        var entry = new XFat.File { name = "m", checksum = Crc32.HashToUInt32(bytes), size = (uint)bytes.Length };
        diff = new XFat.EntryDiff { type = XFat.EntryType.File, remote = entry };
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The checksum is part of the installed name, in decimal as uint formats by default. The
    /// server's expected target ends in the same "m.&lt;checksum&gt;".
    /// </summary>
    private string FinalPath => Path.Combine(folder, "m." + diff.remote.checksum);

    private DownloadPipeline Start(ScriptedHttpServer server, ReleaseList? list)
    {
        var pipeline = new DownloadPipeline([(diff, FinalPath)], server.Url("/root/"), list, TimeSpan.FromSeconds(10), null);
        pipeline.Start();
        return pipeline;
    }

    /// <summary>
    /// Polls because the transfer runs on other threads: first until an attempt is handed out, then
    /// until it is done. Both waits share one ten-second deadline. Each call takes the next
    /// attempt, so successive calls follow the retries in order.
    /// </summary>
    private static FileAttempt NextDone(DownloadPipeline pipeline)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        FileAttempt? attempt;
        while (!pipeline.TryNext(out attempt))
        {
            Assert.True(DateTime.UtcNow < deadline, "no attempt started");
            Thread.Sleep(2);
        }
        while (!attempt.IsDone)
        {
            Assert.True(DateTime.UtcNow < deadline, "the attempt did not end");
            Thread.Sleep(2);
        }
        return attempt;
    }

    /// <summary>
    /// Formats and parses the list instead of building it directly, so the pipeline gets what a
    /// reader of the text form would get.
    /// </summary>
    private static ReleaseList ListOf(string path, byte[] content) => ReleaseList.Parse(ReleaseList.Format([(path, SHA256.HashData(content))]));

    public static TheoryData<string, string?> Lists => new()
    {
        // what the release list holds for files/m.<crc> -> the listed digest logged, or null when vouched for
        { "right", null },
        { "other bytes", "listed" },
        { "another path", "unlisted" },
        { "no list", null },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public async Task A_file_is_installed_only_when_its_sum_matches_and_the_release_list_vouches_for_it(string list, string? refused)
    {
        // Any other target gets a 404, so an installed file also proves the requested path. The
        // ETag is what a resumed transfer could refer to, which gives the later check for absent
        // Range headers its meaning.
        using var server = new ScriptedHttpServer(r => new Answer(r.Target == "/root/files/m." + diff.remote.checksum ? 200 : 404, bytes, [("ETag", "\"a\"")]));
        var path = ReleaseList.PathOf(diff.remote);
        // "other bytes" lists the right path with the digest of different content, while "another
        // path" has the right digest under a path that is never requested. With no list, the
        // matching CRC is enough.
        var releaseList = list switch
        {
            "right" => ListOf(path, bytes),
            "other bytes" => ListOf(path, [1, 2, 3]),
            "another path" => ListOf("files/other.1", bytes),
            _ => null,
        };
        var pipeline = Start(server, releaseList);

        var first = NextDone(pipeline);

        if (refused == null)
        {
            Assert.Equal(FileAttempt.Result.Installed, first.Outcome);
            Assert.Equal(FileAttempt.Retry.None, first.Decision);
            Assert.Equal(bytes, File.ReadAllBytes(FinalPath));
            Assert.Equal(diff.remote.checksum, first.LocalChecksum);
            await pipeline.Completion.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.True(pipeline.Ended);
            Assert.Empty(Directory.GetFiles(folder, "*.temp*"));
        }
        else
        {
            Assert.Equal(FileAttempt.Result.Sha256Error, first.Outcome);
            Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(bytes)), first.Sha256.Local);
            Assert.Equal(refused == "listed" ? Convert.ToHexStringLower(SHA256.HashData([1, 2, 3])) : "unlisted", first.Sha256.Listed);
            // The refused partial is gone: the retry asks for the whole file.
            Assert.Equal(FileAttempt.Retry.Requeued, first.Decision);
            Assert.Equal(FileAttempt.Result.Sha256Error, NextDone(pipeline).Outcome);
            // The entry is still unfinished after two refusals, so the pipeline is cancelled
            // before its completion is awaited.
            pipeline.Cancel();
            await pipeline.Completion.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.False(File.Exists(FinalPath));
            Assert.All(server.Requests, r => Assert.Null(r.Header("Range")));
        }
    }

    [Fact]
    public async Task An_entry_that_keeps_failing_is_requeued_twice_and_then_waits_for_the_answer()
    {
        using var server = new ScriptedHttpServer(_ => new Answer(500, "no"u8.ToArray(), []));
        var pipeline = Start(server, null);

        Assert.Equal(FileAttempt.Retry.Requeued, NextDone(pipeline).Decision);
        Assert.Equal(FileAttempt.Retry.Requeued, NextDone(pipeline).Decision);
        var third = NextDone(pipeline);
        // The third failure in a row changes the decision from Requeued to Ask, and the entry then
        // waits on the attempt's Answer.
        Assert.Equal((FileAttempt.Result.TransferFailed, FileAttempt.Retry.Ask), (third.Outcome, third.Decision));
        Assert.Contains("500", third.Error!.Message);
        // Nothing more is fetched until the player answers.
        await Task.Delay(200);
        Assert.Equal(3, server.Requests.Count);

        third.Answer.SetResult(true);
        // A yes sets every count back to 1: the question comes again after two more failures.
        Assert.Equal(FileAttempt.Retry.Requeued, NextDone(pipeline).Decision);
        var fifth = NextDone(pipeline);
        Assert.Equal(FileAttempt.Retry.Ask, fifth.Decision);
        // A no gives the entry up, so the pipeline ends without the file. The requests add up to
        // three before the yes and two after it.
        fifth.Answer.SetResult(false);

        await pipeline.Completion.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(pipeline.Ended);
        Assert.Equal(5, server.Requests.Count);
    }
}
