using System.IO.Hashing;
using System.Text;
using Ashgrove.Engine.Networking;
using Ashgrove.Shell.Update;
using Answer = Ashgrove.Shell.Tests.Update.ScriptedHttpServer.Answer;

namespace Ashgrove.Shell.Tests.Update;

/// <summary>A download cut off keeps its partial file and continues it with a Range request when the server still has the same bytes.</summary>
public sealed class ResumeDownloadTests : IDisposable
{
    private const int Size = 200_000;
    private const int Cut = 70_000;
    private const string Tag = "\"v1\"";
    private const string Date = "Tue, 01 Dec 2026 10:00:00 GMT";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "ashgrove-resume-" + Guid.NewGuid().ToString("N"));
    private readonly byte[] body = new byte[Size];
    private readonly byte[] other = new byte[Size];

    public ResumeDownloadTests()
    {
        Directory.CreateDirectory(folder);
        new Random(1).NextBytes(body);
        new Random(2).NextBytes(other);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Partial => Path.Combine(folder, "f.temp");

    private string ValidatorFile => Path.Combine(folder, "f.temp.validator");

    /// <summary>How the server treats a Range request.</summary>
    public enum Server
    {
        /// <summary>Honours Range while If-Range matches its ETag.</summary>
        Ranges,
        /// <summary>Always sends the whole file.</summary>
        IgnoresRanges,
        /// <summary>The file changed: a new ETag and new bytes.</summary>
        Changed,
        /// <summary>Answers a part, but not the one asked for.</summary>
        WrongOffset,
        /// <summary>Only Last-Modified, no ETag; honours an If-Range of that date.</summary>
        DateOnly,
    }

    private Answer Serve(Server mode, ScriptedHttpServer.Request r)
    {
        var range = r.Header("Range");
        var ifRange = r.Header("If-Range");
        (string, string)[] tagged = mode == Server.DateOnly ? [("Last-Modified", Date)] : [("ETag", mode == Server.Changed ? "\"v2\"" : Tag)];
        if (mode == Server.Changed) return new Answer(200, other, tagged);
        if (range == null || mode == Server.IgnoresRanges) return new Answer(200, body, tagged);
        long from = long.Parse(range["bytes=".Length..^1]);
        if (mode == Server.WrongOffset) from -= 1000;
        if (ifRange != (mode == Server.DateOnly ? Date : Tag)) return new Answer(200, body, tagged);
        if (from >= Size) return new Answer(416, [], [.. tagged, ("Content-Range", $"bytes */{Size}")]);
        return new Answer(206, body[(int)from..], [.. tagged, ("Content-Range", $"bytes {from}-{Size - 1}/{Size}")]);
    }

    // validatorDelay: how long the transfer may go on before its validator is written (the client's own when null).
    private async Task<(DownloadFileCompletedEventArgs Done, uint Crc)> Download(ScriptedHttpServer server, TimeSpan? validatorDelay = null)
    {
        using var client = new HttpFileDownloader();
        if (validatorDelay is { } delay) client.ValidatorDelay = delay;
        using var digest = new FileDigest(sha256: false);
        var done = await client.DownloadAsync(server.Url(), Partial, new DownloadFileOptions { ValidatorPath = ValidatorFile, Digest = digest });
        return (done, digest.Crc);
    }

    [Fact]
    public async Task A_cut_transfer_keeps_its_partial_and_the_next_one_appends_the_rest()
    {
        bool cut = true;
        using var server = new ScriptedHttpServer(r =>
        {
            var a = Serve(Server.Ranges, r);
            if (!cut) return a;
            cut = false;
            return a with { SendBytes = Cut };
        });

        var (first, _) = await Download(server);
        Assert.IsAssignableFrom<IOException>(first.Error);
        Assert.Equal(Cut, new FileInfo(Partial).Length);
        Assert.Equal("ETag " + Tag + "\n", File.ReadAllText(ValidatorFile));

        var (second, crc) = await Download(server);

        Assert.Null(second.Error);
        Assert.Equal(Cut, second.ResumedFrom);
        Assert.Equal(body, File.ReadAllBytes(Partial));
        // The sum covers the bytes kept as well as those received.
        Assert.Equal(Crc32.HashToUInt32(body), crc);
        var resumed = server.Requests[1];
        Assert.Equal(($"bytes={Cut}-", Tag), (resumed.Header("Range"), resumed.Header("If-Range")));
        Assert.Null(server.Requests[0].Header("Range"));
    }

    public static TheoryData<Server, bool, int, long, string, int> Partials => new()
    {
        // server, validator kept, bytes present -> bytes kept, expected body ("body"/"other"), requests
        { Server.Ranges, true, Cut, Cut, "body", 1 },
        { Server.DateOnly, true, Cut, Cut, "body", 1 },
        { Server.Ranges, true, Size, Size, "body", 1 },
        { Server.IgnoresRanges, true, Cut, 0, "body", 1 },
        { Server.Changed, true, Cut, 0, "other", 1 },
        { Server.WrongOffset, true, Cut, 0, "body", 2 },
        { Server.Ranges, false, Cut, 0, "body", 1 },
        { Server.Ranges, false, 0, 0, "body", 1 },
    };

    [Theory]
    [MemberData(nameof(Partials))]
    public async Task A_partial_is_continued_only_from_a_matching_part_and_otherwise_started_from_zero(Server mode, bool validatorKept, int present, long kept, string expected, int requests)
    {
        File.WriteAllBytes(Partial, body[..present]);
        if (validatorKept) File.WriteAllText(ValidatorFile, mode == Server.DateOnly ? $"Last-Modified {Date}\n" : $"ETag {Tag}\n");
        using var server = new ScriptedHttpServer(r => Serve(mode, r));

        // Long enough that a transfer from zero always ends before its validator is due.
        var (done, crc) = await Download(server, TimeSpan.FromHours(1));

        Assert.Null(done.Error);
        Assert.Equal(kept, done.ResumedFrom);
        var want = expected == "body" ? body : other;
        Assert.Equal(want, File.ReadAllBytes(Partial));
        Assert.Equal(Crc32.HashToUInt32(want), crc);
        Assert.Equal(requests, server.Requests.Count);
        Assert.Equal(validatorKept, server.Requests[0].Header("Range") != null);
        // Asked again for the whole file after an answer for the wrong part.
        if (requests == 2) Assert.Null(server.Requests[1].Header("Range"));
        // A continued file keeps the validator its bytes came with; one fetched again from zero
        // ended before it needed one, and the old one went before the file was cut.
        string? validator = kept > 0 ? (mode == Server.DateOnly ? $"Last-Modified {Date}\n" : $"ETag {Tag}\n") : null;
        Assert.Equal(validator, File.Exists(ValidatorFile) ? File.ReadAllText(ValidatorFile) : null);
        Assert.Equal(kept > 0, done.ValidatorKept);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_transfer_that_goes_on_writes_the_validator_of_its_own_answer_before_anything_cuts_it(bool changed)
    {
        if (changed)
        {
            File.WriteAllBytes(Partial, body[..Cut]);
            File.WriteAllText(ValidatorFile, $"ETag {Tag}\n");
        }
        using var server = new ScriptedHttpServer(r => Serve(changed ? Server.Changed : Server.Ranges, r) with { SendBytes = Cut / 2, Stall = true });
        using var client = new HttpFileDownloader { ValidatorDelay = TimeSpan.FromMilliseconds(50) };
        var transfer = client.DownloadAsync(server.Url(), Partial, new DownloadFileOptions { ValidatorPath = ValidatorFile });

        // Half the bytes, then the server sends nothing and keeps the connection: only the delay writes the validator.
        var expected = "ETag " + (changed ? "\"v2\"" : Tag) + "\n";
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!(File.Exists(Partial) && new FileInfo(Partial).Length == Cut / 2 && File.Exists(ValidatorFile) && File.ReadAllText(ValidatorFile) == expected))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20) && !transfer.IsCompleted, "the stalled transfer never wrote its validator");
            await Task.Delay(5);
        }
        client.CancelAsync();
        var done = await transfer;

        Assert.True(done.Cancelled);
        Assert.True(done.ValidatorKept);
        Assert.Equal((changed ? other : body)[..(Cut / 2)], File.ReadAllBytes(Partial));
    }

    [Theory]
    [InlineData("W/\"weak\"", Size)]
    [InlineData(null, Size)]
    // A body of up to 128 KiB is written in one piece and never needs resuming.
    [InlineData(Tag, 4000)]
    public async Task Without_a_strong_validator_or_for_a_small_body_a_cut_partial_is_not_resumable(string? etag, int size)
    {
        using var server = new ScriptedHttpServer(r => new Answer(200, body[..size], etag == null ? [] : [("ETag", etag)], SendBytes: size / 3));

        var (done, _) = await Download(server);

        Assert.NotNull(done.Error);
        Assert.False(File.Exists(ValidatorFile));
        Assert.Null(ResumeValidator.Read(ValidatorFile));
    }

    [Theory]
    [InlineData("ETag \"v1\"")]
    [InlineData("")]
    [InlineData("ETag W/\"v1\"\n")]
    [InlineData("Nonsense \"v1\"\n")]
    public void A_validator_file_cut_short_or_unreadable_counts_as_none(string text)
    {
        File.WriteAllText(ValidatorFile, text, Encoding.ASCII);
        Assert.Null(ResumeValidator.Read(ValidatorFile));
    }
}
