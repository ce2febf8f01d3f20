using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

/// <summary>What every engine event offers scripts, whatever its value: its listener count and clearing its listeners.</summary>
public static class UIEventBaseLua
{
    public static void Register(LuaState lua) =>
        lua.Class<UIEventBase>("UIEventBase")
            .Property("listenerCount", e => e.listenerCount)
            .Method("RemoveAllListeners", (UIEventBase e) => e.RemoveAllListeners());
}
