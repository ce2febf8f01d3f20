using System.Globalization;

namespace Ashgrove.Shell.Update;

/// <summary>
/// Which part of a content file a GET answers, from its Range and If-Range headers: the whole
/// file (200), one byte range (206), or nothing (416, the range starts past the end). A client
/// that resumes a download sends the strong entity tag it was given as If-Range; a tag that no
/// longer matches means the file changed, so the whole file goes out again. A Range the service
/// does not serve (several ranges, another unit, a malformed one) is ignored, as HTTP allows.
/// </summary>
/// <param name="Status">200, 206 or 416.</param>
/// <param name="Offset">The first byte sent.</param>
/// <param name="Length">How many bytes are sent.</param>
/// <param name="Total">The file's whole length.</param>
public readonly record struct ReleaseRange(int Status, long Offset, long Length, long Total)
{
    private const string Unit = "bytes=";

    /// <summary>The Content-Range value of a 206 or 416 answer; null for a whole file.</summary>
    public string? ContentRange => Status switch
    {
        206 => string.Create(CultureInfo.InvariantCulture, $"bytes {Offset}-{Offset + Length - 1}/{Total}"),
        416 => string.Create(CultureInfo.InvariantCulture, $"bytes */{Total}"),
        _ => null,
    };

    /// <summary>The part of a file of <paramref name="total"/> bytes that a GET with these headers gets.</summary>
    public static ReleaseRange Select(string? range, string? ifRange, string entityTag, long total)
    {
        var whole = new ReleaseRange(200, 0, total, total);
        if (range == null || (ifRange != null && !IfRangeHolds(ifRange.Trim(), entityTag)))
            return whole;
        var spec = range.Trim();
        if (!spec.StartsWith(Unit, StringComparison.OrdinalIgnoreCase))
            return whole;
        spec = spec[Unit.Length..].Trim();
        var dash = spec.IndexOf('-');
        if (dash < 0 || spec.Contains(','))
            return whole;
        var first = spec[..dash].Trim();
        var last = spec[(dash + 1)..].Trim();
        if (first.Length == 0)
        {
            // "-N": the last N bytes.
            if (!TryNumber(last, out long suffix))
                return whole;
            if (suffix == 0 || total == 0)
                return new ReleaseRange(416, 0, 0, total);
            long count = Math.Min(suffix, total);
            return new ReleaseRange(206, total - count, count, total);
        }
        if (!TryNumber(first, out long start))
            return whole;
        long end = total - 1;
        if (last.Length > 0)
        {
            if (!TryNumber(last, out end) || end < start)
                return whole;
            end = Math.Min(end, total - 1);
        }
        if (start >= total)
            return new ReleaseRange(416, 0, 0, total);
        return new ReleaseRange(206, start, end - start + 1, total);
    }

    /// <summary>A strong entity tag for a file of this length written at this time.</summary>
    public static string EntityTag(long length, DateTime lastWriteUtc) =>
        string.Create(CultureInfo.InvariantCulture, $"\"{length:x}-{lastWriteUtc.Ticks:x}\"");

    /// <summary>The HTTP date of <paramref name="time"/> (whole seconds, as Last-Modified carries it).</summary>
    public static string HttpDate(DateTimeOffset time) => time.ToUniversalTime().ToString("r", CultureInfo.InvariantCulture);

    /// <summary>The entity tag and last-modified time of an open file, so that both describe the bytes being sent.</summary>
    public static (string EntityTag, DateTimeOffset LastModified) Validators(FileStream file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var written = File.GetLastWriteTimeUtc(file.SafeFileHandle);
        return (EntityTag(file.Length, written), new DateTimeOffset(written));
    }

    // Only the file's own strong tag lets a range through. A date could name two versions of a
    // file written within one second, so a dated If-Range always gets the whole file.
    private static bool IfRangeHolds(string ifRange, string entityTag) =>
        ifRange.StartsWith('"') && string.Equals(ifRange, entityTag, StringComparison.Ordinal);

    private static bool TryNumber(string text, out long value) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
