/*
 * Gives scripts a ColorUtility table that parses HTML colour strings and formats colours back
 * through ToHtml.
 */
using System.Globalization;
using Ashgrove.Engine;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

/// <summary><c>local ok, c = ColorUtility.TryParseHtmlString("#FF8800")</c>; the HTML forms are upper-case hexadecimal without '#'.</summary>
public static class ColorUtilityLua
{
    public static void Register(LuaState lua) =>
        lua.StaticClass(typeof(ColorUtilityLua), "ColorUtility")
            .Raw("TryParseHtmlString", ctx =>
            {
                bool ok = Color.TryParseHtmlString(ctx.Get<string?>(1), out var c);
                ctx.Push(ok);
                // The colour is pushed even when parsing fails, so scripts must check the first
                // result before using it.
                ctx.Push(c);
                return 2;
            })
            .Static("ToHtmlStringRGB", (Color c) => ToHtml(c, false))
            .Static("ToHtmlStringRGBA", (Color c) => ToHtml(c, true));

    public static string ToHtml(Color c, bool alpha)
    {
        // Converting to Color32 turns the channels into bytes, and X2 pads each to two digits:
        // 255, 136, 0 gives FF8800, and an alpha of 10 appends 0A.
        Color32 b = c;
        var rgb = string.Create(CultureInfo.InvariantCulture, $"{b.r:X2}{b.g:X2}{b.b:X2}");
        return alpha ? rgb + b.a.ToString("X2", CultureInfo.InvariantCulture) : rgb;
    }
}
