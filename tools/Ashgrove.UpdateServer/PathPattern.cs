namespace Ashgrove.UpdateServer;

/// <summary>
/// Selects request paths: "*" or empty selects all; a pattern with '*' or '?' is a glob over the
/// whole path ('*' spans any characters, '/' included, since entry names have sub-folders);
/// anything else is a prefix that ends at a segment boundary ("/api/ver/get" selects
/// "/api/ver/get" and "/api/ver/get/x" but not "/api/ver/getx").
/// </summary>
public sealed class PathPattern
{
    public PathPattern(string? pattern)
    {
        Text = string.IsNullOrEmpty(pattern) ? "*" : pattern;
    }

    public string Text { get; }

    public static PathPattern All { get; } = new("*");

    public bool Matches(string path)
    {
        if (Text == "*")
            return true;
        if (Text.AsSpan().IndexOfAny('*', '?') >= 0)
            return Glob(Text, path);
        if (!path.StartsWith(Text, StringComparison.Ordinal))
            return false;
        return path.Length == Text.Length || Text.EndsWith('/') || path[Text.Length] == '/';
    }

    public override string ToString() => Text;

    // Iterative glob with single back-tracking point: linear enough for request paths.
    private static bool Glob(string pattern, string text)
    {
        int p = 0, t = 0, star = -1, mark = 0;
        while (t < text.Length)
        {
            if (p < pattern.Length && (pattern[p] == '?' || pattern[p] == text[t]))
            {
                p++;
                t++;
            }
            else if (p < pattern.Length && pattern[p] == '*')
            {
                star = p++;
                mark = t;
            }
            else if (star >= 0)
            {
                p = star + 1;
                t = ++mark;
            }
            else
            {
                return false;
            }
        }
        while (p < pattern.Length && pattern[p] == '*')
            p++;
        return p == pattern.Length;
    }
}
