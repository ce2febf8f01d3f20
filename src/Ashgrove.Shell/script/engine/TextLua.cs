/*
 * Binds the Text component to Lua on top of MaskableGraphic, along with the font style and wrap
 * mode enums its properties use, then passes it to ScriptTypes.Expose.
 */
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class TextLua
{
    public static void Register(LuaState lua)
    {
        lua.Enum<FontStyle>("FontStyle");
        lua.Enum<HorizontalWrapMode>("HorizontalWrapMode");
        lua.Enum<VerticalWrapMode>("VerticalWrapMode");
        // horizontalOverflow and verticalOverflow are set with the two wrap mode enums registered
        // above. pixelsPerUnit, preferredWidth and preferredHeight are read-only, so a script can
        // measure text with them but changes the size by other means.
        lua.Class<Text>("Text")
            .Base<MaskableGraphic>()
            .Property("text", t => t.text, (t, v) => t.text = v)
            .Property("font", t => t.font, (t, v) => t.font = v)
            .Property("fontSize", t => t.fontSize, (t, v) => t.fontSize = v)
            .Property("fontStyle", t => t.fontStyle, (t, v) => t.fontStyle = v)
            .Property("alignment", t => t.alignment, (t, v) => t.alignment = v)
            .Property("supportRichText", t => t.supportRichText, (t, v) => t.supportRichText = v)
            .Property("lineSpacing", t => t.lineSpacing, (t, v) => t.lineSpacing = v)
            .Property("horizontalOverflow", t => t.horizontalOverflow, (t, v) => t.horizontalOverflow = v)
            .Property("verticalOverflow", t => t.verticalOverflow, (t, v) => t.verticalOverflow = v)
            .Property("pixelsPerUnit", t => t.pixelsPerUnit)
            .Property("preferredWidth", t => t.preferredWidth)
            .Property("preferredHeight", t => t.preferredHeight);
        ScriptTypes.Expose<Text>(lua, "Text");
    }
}
