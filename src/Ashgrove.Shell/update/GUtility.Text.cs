using System.Text;

namespace Ashgrove.Shell.Update;

public static partial class GUtility
{
    /// <summary>Display width: 1 for a code unit that is one UTF-8 byte, 2 for any other.</summary>
    public static int GetStringLength(string str)
    {
        if (string.IsNullOrEmpty(str)) return 0;
        int width = 0;
        foreach (char c in str) width += Width(c);
        return width;
    }

    /// <summary>The longest prefix whose display width is at most max(length, 2).</summary>
    public static string GetStringCut(string str, int length)
    {
        if (string.IsNullOrEmpty(str)) return str;
        int limit = Math.Max(length, 2);
        int width = 0;
        for (int i = 0; i < str.Length; i++)
        {
            width += Width(str[i]);
            if (width > limit) return str[..i];
        }
        return str;
    }

    /// <summary>Every code unit of 128 or above becomes "\u" and four lowercase hexadecimal digits.</summary>
    public static string EncodeNonAsciiCharacters(string value)
    {
        if (string.IsNullOrEmpty(value)) return value;
        var sb = new StringBuilder(value.Length);
        foreach (char c in value)
        {
            if (c >= 128) sb.Append("\\u").Append(((int)c).ToString("x4"));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>Drops every surrogate code unit and doubles every "%".</summary>
    public static string FilterEmojiString(string value)
    {
        if (string.IsNullOrEmpty(value)) return value;
        var sb = new StringBuilder(value.Length);
        foreach (char c in value)
        {
            if (char.IsSurrogate(c)) continue;
            sb.Append(c);
            if (c == '%') sb.Append('%');
        }
        return sb.ToString();
    }

    public static bool StringHasEmoji(string value)
    {
        if (string.IsNullOrEmpty(value)) return false;
        foreach (char c in value)
        {
            if (char.IsSurrogate(c)) return true;
        }
        return false;
    }

    private static int Width(char c) => c < 0x80 ? 1 : 2;
}
