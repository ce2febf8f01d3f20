namespace Ashgrove.Desktop.Platform;

/// <summary>
/// The operating system's identification file, "/etc/os-release" (or "/usr/lib/os-release"):
/// lines of KEY=VALUE, the value bare or in single or double quotes, "#" lines for comments.
/// </summary>
public static class OsRelease
{
    public static readonly string[] Files = ["/etc/os-release", "/usr/lib/os-release"];

    /// <summary>The file's fields; malformed lines are skipped, as the readers of the format do.</summary>
    public static Dictionary<string, string> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int eq = line.IndexOf('=');
            if (eq <= 0) continue;
            var key = line[..eq];
            if (!key.All(c => char.IsAsciiLetterOrDigit(c) || c == '_')) continue;
            var value = Unquote(line[(eq + 1)..]);
            if (value != null) fields[key] = value;
        }
        return fields;
    }

    // Double quotes take backslash escapes of $ " \ and `; single quotes take none.
    private static string? Unquote(string value)
    {
        if (value.Length == 0 || (value[0] != '"' && value[0] != '\'')) return value;
        char quote = value[0];
        if (value.Length < 2 || value[^1] != quote) return null;
        var inner = value[1..^1];
        if (quote == '\'') return inner;
        var result = new System.Text.StringBuilder(inner.Length);
        for (int i = 0; i < inner.Length; i++)
        {
            if (inner[i] == '\\' && i + 1 < inner.Length && inner[i + 1] is '$' or '"' or '\\' or '`') i++;
            result.Append(inner[i]);
        }
        return result.ToString();
    }

    /// <summary>The system's name: NAME, else ID; "Linux" when the file names none.</summary>
    public static string Name(IReadOnlyDictionary<string, string> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        return First(fields, "NAME", "ID") ?? "Linux";
    }

    /// <summary>
    /// The system's version (VERSION, else VERSION_ID, else BUILD_ID, as rolling releases have)
    /// followed by the kernel's release: "12 (bookworm), Linux 6.1.0-18-amd64".
    /// </summary>
    public static string Version(IReadOnlyDictionary<string, string> fields, string? kernel)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var version = First(fields, "VERSION", "VERSION_ID", "BUILD_ID");
        var linux = string.IsNullOrWhiteSpace(kernel) ? null : "Linux " + kernel.Trim();
        return version == null ? linux ?? "" : linux == null ? version : version + ", " + linux;
    }

    private static string? First(IReadOnlyDictionary<string, string> fields, params string[] keys)
    {
        foreach (var key in keys)
            if (fields.TryGetValue(key, out var v) && !string.IsNullOrWhiteSpace(v)) return v.Trim();
        return null;
    }
}
