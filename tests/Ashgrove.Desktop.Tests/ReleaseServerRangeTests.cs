/*
 * Each test writes a raw HTTP/1.1 request to the service at folders.Own and checks the status,
 * headers and body that come back. Send builds the request and Tag asks for the current ETag of
 * the common test file, which is 200,000 bytes long. Two tables drive the theories, one for Range
 * values and one for If-Range values. The fixture's folders are shared by the tests of the class,
 * so the test that rewrites a file uses one of its own.
 */
using System.Globalization;

namespace Ashgrove.Desktop.Tests;

/// <summary>The program's release service resumes downloads: Range and If-Range on content files.</summary>
public sealed class ReleaseServerRangeTests(ReleaseFolders folders) : IClassFixture<ReleaseFolders>
{
    /// <summary>
    /// The headers argument is pasted in as it stands, so each header in it must end with \r\n. The
    /// flag after the request tells Exchange that a HEAD answer has no body, whatever length it
    /// announces. Single fails the test unless exactly one answer comes back.
    /// </summary>
    private RawAnswer Send(string target, string headers, string method = "GET") =>
        RawHttp.Exchange(folders.Own.BaseUrl, $"{method} {target} HTTP/1.1\r\nHost: t\r\n{headers}Connection: close\r\n\r\n", method == "HEAD").Single();

    private string Tag() => Send(ReleaseFolders.FileTarget, "").Header("ETag")!;

    /// <summary>
    /// An end past the file is cut to the last byte: 199990-300000 gives bytes 199,990 to 199,999,
    /// which is 10. A suffix counts from the end, so -5 starts at 199,995. A start at 200,000 or a
    /// suffix of 0 selects nothing and gets 416, while a backward, multiple or unreadable range is
    /// ignored and gets 200.
    /// </summary>
    public static TheoryData<string, int, long, long> Ranges => new()
    {
        // Range header -> status, first byte, length (for 200: the whole file)
        { "bytes=100-", 206, 100, 200_000 - 100 },
        { "bytes=0-9", 206, 0, 10 },
        { "bytes=199990-300000", 206, 199_990, 10 },
        { "bytes=-5", 206, 199_995, 5 },
        { "BYTES=7-7", 206, 7, 1 },
        { "bytes = 7-7", 200, 0, 200_000 },
        { "bytes=200000-", 416, 0, 0 },
        { "bytes=-0", 416, 0, 0 },
        { "bytes=5-1", 200, 0, 200_000 },
        { "bytes=0-1,5-6", 200, 0, 200_000 },
        { "items=0-1", 200, 0, 200_000 },
        { "bytes=x-", 200, 0, 200_000 },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void A_range_gets_its_bytes_one_past_the_end_gets_416_and_one_not_served_gets_the_whole_file(string range, int status, long first, long length)
    {
        var answer = Send(ReleaseFolders.FileTarget, $"Range: {range}\r\n");

        Assert.Equal(status, answer.Status);
        Assert.Equal("bytes", answer.Header("Accept-Ranges"));
        switch (status)
        {
            case 206:
                // The last position in Content-Range is inclusive, hence the minus one: first 0
                // and length 10 give "bytes 0-9/200000".
                Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"bytes {first}-{first + length - 1}/200000"), answer.Header("Content-Range"));
                Assert.Equal(folders.FileBytes.AsSpan((int)first, (int)length).ToArray(), answer.Body);
                break;
            case 416:
                Assert.Equal("bytes */200000", answer.Header("Content-Range"));
                break;
            default:
                // A whole-file answer must not carry Content-Range, or a client could take it for
                // a part.
                Assert.Null(answer.Header("Content-Range"));
                Assert.Equal(folders.FileBytes, answer.Body);
                break;
        }
    }

    [Fact]
    public void File_answers_carry_a_strong_tag_and_their_date_and_the_tag_holds_between_requests()
    {
        var first = Send(ReleaseFolders.FileTarget, "");
        // The second request differs in both method and query string, and neither may change the
        // tag.
        var again = Send(ReleaseFolders.FileTarget + "?r=1", "", "HEAD");

        // The pattern starts at the quote, so a weak tag with its W/ prefix would not match.
        Assert.Matches("^\"[0-9a-f]+-[0-9a-f]+\"$", first.Header("ETag"));
        Assert.Equal(first.Header("ETag"), again.Header("ETag"));
        var modified = DateTimeOffset.ParseExact(first.Header("Last-Modified")!, "r", CultureInfo.InvariantCulture);
        // The header holds whole seconds while the file system may keep fractions, so up to one
        // second of difference is allowed.
        Assert.Equal(File.GetLastWriteTimeUtc(Path.Combine(folders.Good, ReleaseFolders.FileTarget.TrimStart('/'))), modified.UtcDateTime, TimeSpan.FromSeconds(1));
        // A gateway answer is not a file: nothing to resume.
        var gateway = Send("/api/ver/fetch?channel_id=&platform_id=&client_id=&time=", "Range: bytes=1-\r\n");
        Assert.Equal(200, gateway.Status);
        Assert.Null(gateway.Header("ETag"));
    }

    /// <summary>
    /// TAG stands for the file's current tag, which is known only at run time. The weak form of the
    /// right tag, a wrong tag and this date all lead to the whole file.
    /// </summary>
    public static TheoryData<string, int> IfRanges => new()
    {
        { "TAG", 206 },
        { "\"0-0\"", 200 },
        { "W/TAG", 200 },
        { "Thu, 01 Jan 2026 00:00:00 GMT", 200 },
    };

    [Theory]
    [MemberData(nameof(IfRanges))]
    public void If_range_lets_the_range_through_only_for_the_files_own_strong_tag(string ifRange, int status)
    {
        var value = ifRange.Replace("TAG", Tag(), StringComparison.Ordinal);
        var answer = Send(ReleaseFolders.FileTarget, $"Range: bytes=10-\r\nIf-Range: {value}\r\n");

        Assert.Equal(status, answer.Status);
        Assert.Equal(status == 206 ? folders.FileBytes[10..] : folders.FileBytes, answer.Body);
    }

    [Fact]
    public void A_download_resumed_at_its_append_point_completes_the_file_and_a_changed_file_comes_whole()
    {
        // A file of its own, because the rewriting below would upset the tests that read the
        // shared one.
        const string target = "/content/rv2/windows/files/resume.1";
        var path = Path.Combine(folders.Good, target.TrimStart('/'));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The values wrap at 256 (i = 20 gives 260, stored as 4) and neighbouring bytes differ, so
        // a resume that is off by one byte shows in the comparison.
        var bytes = Enumerable.Range(0, 50_000).Select(i => (byte)(i * 13)).ToArray();
        File.WriteAllBytes(path, bytes);
        var whole = Send(target, "");
        var tag = whole.Header("ETag")!;
        // The transfer broke off after 12,345 bytes.
        var kept = whole.Body[..12_345];

        // Asks for bytes=12345-, so 37,655 of the 50,000 bytes should follow.
        var rest = Send(target, $"Range: bytes={kept.Length}-\r\nIf-Range: {tag}\r\n");

        Assert.Equal(206, rest.Status);
        Assert.Equal(bytes, kept.Concat(rest.Body).ToArray());

        // Rewritten meanwhile: the kept bytes belong to another file, so everything comes again.
        bytes[0] ^= 1;
        File.WriteAllBytes(path, bytes);
        // The rewrite keeps the length at 50,000 and may come within the same clock tick, so the
        // date is moved on to make sure that it differs.
        File.SetLastWriteTimeUtc(path, File.GetLastWriteTimeUtc(path).AddSeconds(5));
        var changed = Send(target, $"Range: bytes={kept.Length}-\r\nIf-Range: {tag}\r\n");
        Assert.Equal(200, changed.Status);
        Assert.Equal(bytes, changed.Body);
        Assert.NotEqual(tag, changed.Header("ETag"));
    }

    [Fact]
    public void Head_describes_the_whole_file_whatever_the_range()
    {
        var answer = Send(ReleaseFolders.FileTarget, "Range: bytes=10-\r\n", "HEAD");

        Assert.Equal(200, answer.Status);
        // The length is that of the whole file, not the 199,990 bytes the range would have left.
        Assert.Equal("200000", answer.Header("Content-Length"));
        Assert.Empty(answer.Body);
    }
}
