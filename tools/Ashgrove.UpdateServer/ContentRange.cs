using System.Globalization;
using Microsoft.Net.Http.Headers;

namespace Ashgrove.UpdateServer;

/// <summary>
/// What part of a content file a GET asks for: a single byte range ("bytes=N-", "bytes=N-M",
/// "bytes=-S") when its If-Range, if any, still matches the file (the strong ETag, or the exact
/// Last-Modified date), else the whole file. The ETag changes whenever the file's length or
/// modification time does.
/// </summary>
internal readonly record struct ContentRange(int Status, long From, long Length)
{
    public static string ETagOf(FileInfo file) =>
        "\"" + file.Length.ToString("x", CultureInfo.InvariantCulture) + "-" + file.LastWriteTimeUtc.Ticks.ToString("x", CultureInfo.InvariantCulture) + "\"";

    /// <summary>Writes the file's validators and the part's headers; returns the part to send.</summary>
    public static ContentRange Apply(HttpContext context, FileInfo file, long fileLength)
    {
        var request = context.Request;
        var response = context.Response;
        var etag = ETagOf(file);
        var modified = new DateTimeOffset(file.LastWriteTimeUtc).ToUniversalTime();
        response.Headers.ETag = etag;
        response.Headers.LastModified = modified.ToString("R", CultureInfo.InvariantCulture);
        response.Headers.AcceptRanges = "bytes";

        var whole = new ContentRange(200, 0, fileLength);
        if (!HttpMethods.IsGet(request.Method) || request.Headers.Range.Count != 1) return whole;
        if (request.Headers.IfRange.Count > 0 && !IfRangeMatches(request.Headers.IfRange.ToString(), etag, modified)) return whole;
        if (!RangeHeaderValue.TryParse(request.Headers.Range.ToString(), out var range)
            || !string.Equals(range.Unit.Value, "bytes", StringComparison.OrdinalIgnoreCase) || range.Ranges.Count != 1)
            return whole;
        var r = range.Ranges.First();
        long from, to;
        if (r.From is long f)
        {
            from = f;
            to = r.To is long t ? Math.Min(t, fileLength - 1) : fileLength - 1;
        }
        else if (r.To is long suffix && suffix > 0)
        {
            from = Math.Max(0, fileLength - suffix);
            to = fileLength - 1;
        }
        else
        {
            return whole;
        }
        if (from >= fileLength || to < from)
        {
            response.Headers.ContentRange = "bytes */" + fileLength.ToString(CultureInfo.InvariantCulture);
            return new ContentRange(416, 0, 0);
        }
        response.Headers.ContentRange = string.Create(CultureInfo.InvariantCulture, $"bytes {from}-{to}/{fileLength}");
        return new ContentRange(206, from, to - from + 1);
    }

    // A weak tag never matches: a range needs the very same bytes.
    private static bool IfRangeMatches(string value, string etag, DateTimeOffset modified)
    {
        value = value.Trim();
        if (value.StartsWith('"')) return value == etag;
        if (value.StartsWith("W/", StringComparison.Ordinal)) return false;
        return DateTimeOffset.TryParse(value, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var date)
            && date == new DateTimeOffset(modified.Year, modified.Month, modified.Day, modified.Hour, modified.Minute, modified.Second, TimeSpan.Zero);
    }
}
