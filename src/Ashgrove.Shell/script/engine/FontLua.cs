/*
 * Binds Font to Lua as an EngineObject, created empty or by name or fetched through GetDefault; it
 * is not a component, so it skips ScriptTypes.Expose.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class FontLua
{
    public static void Register(LuaState lua) =>
        lua.Class<Font>("Font")
            .Base<EngineObject>()
            .Constructor(() => new Font())
            .Constructor((string name) => new Font(name))
            .Static("GetDefault", () => Font.GetDefault())
            .Property("atlas", f => f.atlas)
            .Method("MarkChanged", (Font f) => f.MarkChanged());
}
