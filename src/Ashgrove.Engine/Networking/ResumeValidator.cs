using System.Net.Http.Headers;
using System.Text;

namespace Ashgrove.Engine.Networking;

/// <summary>
/// The validator file kept beside a partial download: one line, "ETag" or "Last-Modified", a
/// blank and the header's value as the server sent it. A line that did not end (a write cut short)
/// or does not parse counts as no validator, so the file is started again.
/// </summary>
public static class ResumeValidator
{
    private const string ETagKind = "ETag";
    private const string LastModifiedKind = "Last-Modified";
    private const int MaxLength = 1024;

    /// <summary>The If-Range value kept at <paramref name="path"/>, or null.</summary>
    public static string? Read(string path) => Read(path, out _);

    /// <summary>The If-Range value kept at <paramref name="path"/>, or null; <paramref name="exists"/> tells whether there is a file at all.</summary>
    public static string? Read(string path, out bool exists)
    {
        string text;
        exists = false;
        try
        {
            var info = new FileInfo(path);
            exists = info.Exists;
            if (!exists || info.Length > MaxLength) return null;
            text = File.ReadAllText(path, Encoding.ASCII);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (!text.EndsWith('\n')) return null;
        var line = text[..^1];
        int blank = line.IndexOf(' ');
        if (blank <= 0) return null;
        var kind = line[..blank];
        var value = line[(blank + 1)..];
        return kind switch
        {
            ETagKind when EntityTagHeaderValue.TryParse(value, out var tag) && !tag.IsWeak => value,
            LastModifiedKind when DateTimeOffset.TryParse(value, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AssumeUniversal, out _) => value,
            _ => null,
        };
    }

    /// <summary>
    /// The validator an answer offers for a later If-Range: its strong ETag, else its
    /// Last-Modified; null when it has neither (a weak ETag cannot be used for ranges).
    /// </summary>
    public static (string Kind, string Value)? Of(HttpResponseMessage response)
    {
        ArgumentNullException.ThrowIfNull(response);
        if (response.Headers.ETag is { IsWeak: false } tag) return (ETagKind, tag.Tag);
        if (response.Content.Headers.LastModified is { } modified) return (LastModifiedKind, modified.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        return null;
    }

    public static void Write(string path, (string Kind, string Value) validator) =>
        File.WriteAllText(path, validator.Kind + " " + validator.Value + "\n", Encoding.ASCII);

    public static void Delete(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }
}
