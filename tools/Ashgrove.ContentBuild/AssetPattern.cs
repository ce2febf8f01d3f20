using System.Text;
using System.Text.RegularExpressions;

namespace Ashgrove.ContentBuild;

/// <summary>
/// A pattern of the pack policy over asset paths, compared in lower case: "*" is any run of
/// characters within one folder, "?" one such character, "**" any number of folders. A pattern
/// without wildcards names one asset or a whole folder.
/// </summary>
internal sealed class AssetPattern
{
    private readonly Regex regex;

    private AssetPattern(string text, Regex regex)
    {
        Text = text;
        this.regex = regex;
    }

    public string Text { get; }

    public bool Matches(string lowerPath) => regex.IsMatch(lowerPath);

    /// <summary>Null when the text is not a plain relative pattern (rooted, backslash, empty or ".." step).</summary>
    public static AssetPattern? Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.StartsWith('/') || text.IndexOfAny(['\\', ':']) >= 0) return null;
        var p = text.ToLowerInvariant().TrimEnd('/');
        if (p.Split('/').Any(step => step.Length == 0 || step == "." || step == "..")) return null;
        var sb = new StringBuilder("^");
        bool wild = false;
        for (int i = 0; i < p.Length; i++)
        {
            char c = p[i];
            if (c == '*' && i + 1 < p.Length && p[i + 1] == '*')
            {
                wild = true;
                bool slashAfter = i + 2 < p.Length && p[i + 2] == '/';
                sb.Append(slashAfter ? "(?:.*/)?" : ".*");
                i += slashAfter ? 2 : 1;
            }
            else if (c == '*')
            {
                wild = true;
                sb.Append("[^/]*");
            }
            else if (c == '?')
            {
                wild = true;
                sb.Append("[^/]");
            }
            else
            {
                sb.Append(Regex.Escape(c.ToString()));
            }
        }
        // A plain name is the asset itself or everything under that folder.
        sb.Append(wild ? "$" : "(?:/.*)?$");
        return new AssetPattern(text, new Regex(sb.ToString(), RegexOptions.CultureInvariant | RegexOptions.Singleline));
    }
}
