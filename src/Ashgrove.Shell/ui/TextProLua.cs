/*
 * Binds the TextPro label for Lua, so that scripts can receive link taps, colour links and supply
 * the sprites of inline pictures.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.UI;
using Ashgrove.Lua;
using Ashgrove.Shell.Script;

namespace Ashgrove.Shell.UI;

public static class TextProLua
{
    public static void Register(LuaState lua)
    {
        // Assigning onHrefClick replaces the previous handler. A new linkColor shows only after
        // SetVerticesDirty rebuilds the colour tags. funLoadSprite is static, so one loader serves
        // all labels until an engine reset clears it.
        lua.Class<TextPro>("TextPro")
            .Base<Text>()
            .Method("SetVerticesDirty", (TextPro t) => t.SetVerticesDirty())
            .Method("OnPointerClick", (TextPro t, PointerEventData e) => t.OnPointerClick(e))
            .Method("OnPointerDown", (TextPro t, PointerEventData e) => t.OnPointerDown(e))
            .Method("OnPointerUp", (TextPro t, PointerEventData e) => t.OnPointerUp(e))
            .Property("linkColor", t => t.linkColor, (t, v) => t.linkColor = v)
            .WriteOnly("onHrefClick", (TextPro t, Action<string>? handler) => t.onHrefClick = handler)
            .StaticProperty<Func<string, Sprite?>?>("funLoadSprite", null, loader => TextPro.funLoadSprite = loader);
        ScriptTypes.Expose<TextPro>(lua, "TextPro");
    }
}
