/*
 * Binds Button and its click event to Lua; the event class is registered first, and onClick both
 * hands out the event and accepts a replacement.
 */
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class ButtonLua
{
    public static void Register(LuaState lua)
    {
        UIEventLua.Register<Button.ButtonClickedEvent>(lua, "Button.ButtonClickedEvent");
        lua.Class<Button>("Button")
            .Base<Selectable>()
            .Property("onClick", b => b.onClick, (b, v) => b.onClick = v);
        ScriptTypes.Expose<Button>(lua, "Button");
    }
}
