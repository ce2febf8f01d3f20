/*
 * Gives scripts a read-only view of a Scene: its properties have no setters, and its methods check
 * validity and fetch the root objects.
 */
using Ashgrove.Engine;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class SceneLua
{
    public static void Register(LuaState lua) =>
        lua.Class<Scene>("Scene")
            .Property("name", s => s.name)
            .Property("path", s => s.path)
            .Property("isLoaded", s => s.isLoaded)
            .Property("rootCount", s => s.rootCount)
            .Method("IsValid", (Scene s) => s.IsValid())
            .Method("GetRootGameObjects", (Scene s) => s.GetRootGameObjects());
}
