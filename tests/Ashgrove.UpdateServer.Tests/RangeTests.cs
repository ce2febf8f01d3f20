/*
 * Checks partial downloads of the 150,000-byte pack: which Range and If-Range headers give a part,
 * which give the whole file and which are refused. GetAsync sends the headers as plain text and
 * returns the response with its body. The main test first makes a request without a range to learn
 * the file's tag and date, then builds If-Range from them for the request under test. The other
 * tests cover a start past the end, a changed file and a fault inside a part.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Ashgrove.UpdateServer.Tests;

/// <summary>Content files are served in parts, so that a client continues a download that was cut off.</summary>
public sealed class RangeTests
{
    private static readonly HttpClient Http = new();

    private const string Pack = "/content/" + TestReleases.PackPath;

    private static async Task<(HttpResponseMessage Response, byte[] Body)> GetAsync(UpdateServerHost server, string? range, string? ifRange)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + Pack);
        // Added without validation so that unusual values reach the server as written, such as the
        // unit "items" or a weak tag.
        if (range != null) request.Headers.TryAddWithoutValidation("Range", range);
        if (ifRange != null) request.Headers.TryAddWithoutValidation("If-Range", ifRange);
        var response = await Http.SendAsync(request);
        return (response, await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// Names the kind of If-Range value, since the real tag and date are known only once the server
    /// has answered.
    /// </summary>
    public enum Validator
    {
        None,
        CurrentETag,
        StaleETag,
        WeakETag,
        CurrentDate,
        OlderDate,
    }

    /// <summary>
    /// Range ends are inclusive, so "bytes=100-199" is 100 bytes, and "bytes=-10" is the last 10,
    /// from 149,990. Several ranges or an unknown unit give the whole file with status 200. So does
    /// a validator that does not match, because joining a new part to an old download would mix two
    /// versions. A weak tag counts as no match even when its text is current.
    /// </summary>
    public static TheoryData<string, Validator, int, long, long> Parts => new()
    {
        // Range, If-Range -> status, first byte, byte count (of 150,000)
        { "bytes=100-", Validator.None, 206, 100, 149_900 },
        { "bytes=100-", Validator.CurrentETag, 206, 100, 149_900 },
        { "bytes=100-", Validator.CurrentDate, 206, 100, 149_900 },
        { "bytes=100-199", Validator.None, 206, 100, 100 },
        { "bytes=-10", Validator.None, 206, 149_990, 10 },
        { "bytes=100-", Validator.StaleETag, 200, 0, 150_000 },
        { "bytes=100-", Validator.WeakETag, 200, 0, 150_000 },
        { "bytes=100-", Validator.OlderDate, 200, 0, 150_000 },
        { "bytes=0-5,10-20", Validator.None, 200, 0, 150_000 },
        { "items=100-", Validator.None, 200, 0, 150_000 },
    };

    [Theory]
    [MemberData(nameof(Parts))]
    public async Task A_range_is_served_while_its_validator_still_matches_the_file(string range, Validator validator, int status, long from, long count)
    {
        using var releases = new TestReleases();
        await using var server = await releases.StartAsync();
        // This request also becomes entry 0 of the log, which is why the entry checked at the end
        // is number 1.
        var (first, _) = await GetAsync(server, null, null);
        var etag = first.Headers.ETag!.Tag;
        var modified = first.Content.Headers.LastModified!.Value;
        // Format "R" writes the GMT date form that HTTP uses. It has whole seconds only, and 5
        // seconds back is clearly a different date.
        string? ifRange = validator switch
        {
            Validator.CurrentETag => etag,
            Validator.StaleETag => "\"0-0\"",
            Validator.WeakETag => "W/" + etag,
            Validator.CurrentDate => modified.ToString("R"),
            Validator.OlderDate => modified.AddSeconds(-5).ToString("R"),
            _ => null,
        };

        var (response, body) = await GetAsync(server, range, ifRange);

        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal(releases.Pack.AsSpan((int)from, (int)count).ToArray(), body);
        Assert.Equal("bytes", response.Headers.AcceptRanges.Single());
        Assert.Equal(etag, response.Headers.ETag!.Tag);
        // The last position is inclusive: from 100 with 149,900 bytes gives 100-149999 of 150,000.
        if (status == 206) Assert.Equal(new ContentRangeHeaderValue(from, from + count - 1, 150_000), response.Content.Headers.ContentRange);
        var logged = (await server.RequestLog.WaitForCountAsync(2))[1];
        Assert.Equal((status, count, range, ifRange), (logged.Status, logged.Bytes, logged.Range, logged.IfRange));
    }

    [Fact]
    public async Task A_range_past_the_end_is_refused_with_the_length_and_the_tag_follows_the_file()
    {
        using var releases = new TestReleases();
        await using var server = await releases.StartAsync();

        // The last byte is at 149,999, so a range starting at 150,000 is the first that cannot be
        // served.
        var (past, body) = await GetAsync(server, "bytes=150000-", null);

        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, past.StatusCode);
        Assert.Empty(body);
        Assert.Equal("bytes */150000", past.Content.Headers.ContentRange!.ToString());

        var tag = past.Headers.ETag!.Tag;
        // Only the write time changes, not the bytes. The tag must follow it, so the old tag in
        // If-Range now brings the whole file.
        File.SetLastWriteTimeUtc(Path.Combine(releases.Folder, "content", TestReleases.PackPath), DateTime.UtcNow.AddHours(1));
        var (again, _) = await GetAsync(server, "bytes=100-", tag);
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.NotEqual(tag, again.Headers.ETag!.Tag);
        // A weak tag would never match in If-Range, and downloads could not be continued by tag.
        Assert.False(again.Headers.ETag.IsWeak);
    }

    [Fact]
    public async Task A_fault_strikes_within_the_part()
    {
        using var releases = new TestReleases();
        await using var server = await releases.StartAsync();
        // The offset counts from the start of the part sent, not of the file: with "bytes=1000-",
        // byte 5 is file position 1005. Corruption flips all bits with 0xFF, so the value always
        // differs.
        server.Faults.Add(FaultRule.Corrupt(Pack, fromByte: 5));

        var (response, body) = await GetAsync(server, "bytes=1000-", null);

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal(releases.Pack.AsSpan(1000, 5).ToArray(), body[..5]);
        Assert.Equal((byte)(releases.Pack[1005] ^ 0xFF), body[5]);
    }
}
