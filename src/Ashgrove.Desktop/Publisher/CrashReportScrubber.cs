using System.Text.RegularExpressions;

namespace Ashgrove.Desktop.Publisher;

/// <summary>
/// Takes what must not leave the machine out of a report's texts: the query and the user part
/// of links (tokens and keys travel there) and values given to names such as token, password,
/// secret, key or sign. Long texts are cut.
/// </summary>
internal static partial class CrashReportScrubber
{
    public const int MaxLength = 32 * 1024;
    public const string Hidden = "***";

    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.Length > MaxLength) text = text[..MaxLength] + "…";
        text = LinkUser().Replace(text, "$1" + Hidden + "@");
        text = LinkQuery().Replace(text, "$1?" + Hidden);
        return SecretValue().Replace(text, "$1" + Hidden);
    }

    [GeneratedRegex(@"([a-zA-Z][a-zA-Z0-9+.-]*://)[^/\s@]+@")]
    private static partial Regex LinkUser();

    [GeneratedRegex(@"([a-zA-Z][a-zA-Z0-9+.-]*://[^\s?#""']*)\?[^\s#""']*")]
    private static partial Regex LinkQuery();

    [GeneratedRegex(@"(?i)(\b[\w-]*(?:token|password|passwd|secret|apikey|api_key|key|sign|signature|auth)[\w-]*\b\s*[=:]\s*""?)[^\s""&,;]+")]
    private static partial Regex SecretValue();
}
