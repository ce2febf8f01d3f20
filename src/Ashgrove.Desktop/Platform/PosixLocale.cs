namespace Ashgrove.Desktop.Platform;

/// <summary>
/// The user's locale as the POSIX environment names it: "language[_territory][.codeset][@modifier]",
/// for example "en_US.UTF-8" or "sr_RS@latin". .NET turns an unknown or "C" locale into the
/// invariant culture, whose region is "IV", so the desktop reads the variables itself.
/// </summary>
public static class PosixLocale
{
    // The variables that choose the locale of messages, the strongest first; an empty one counts as unset.
    private static readonly string[] Variables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>The locale in force, or null when none of the variables is set.</summary>
    public static string? Current(Func<string, string?> variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        foreach (var name in Variables)
        {
            var value = variable(name);
            if (!string.IsNullOrEmpty(value)) return value;
        }
        return null;
    }

    /// <summary>
    /// The language (lower case) and territory (upper case, "" when the locale names none) of a
    /// locale. False for "C", "POSIX" and anything that is not a locale name.
    /// </summary>
    public static bool TryParse(string? locale, out string language, out string territory)
    {
        language = "";
        territory = "";
        if (string.IsNullOrEmpty(locale)) return false;
        var name = locale;
        int cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        // Some systems write the language tag's dash instead of the underscore.
        int sep = name.IndexOfAny(['_', '-']);
        var lang = sep < 0 ? name : name[..sep];
        var terr = sep < 0 ? "" : name[(sep + 1)..];
        if (lang.Length is < 2 or > 3 || !lang.All(char.IsAsciiLetter)) return false;
        if (terr.Length > 0 && !(terr.Length == 2 && terr.All(char.IsAsciiLetter)) && !(terr.Length == 3 && terr.All(char.IsAsciiDigit))) return false;
        language = lang.ToLowerInvariant();
        territory = terr.ToUpperInvariant();
        return true;
    }
}
