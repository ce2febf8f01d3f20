/*
 * Gives scripts Resources.Load by path and UnloadUnusedAssets, both forwarded directly to the
 * engine's static methods.
 */
using Ashgrove.Engine.Assets;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class ResourcesLua
{
    public static void Register(LuaState lua) =>
        lua.StaticClass(typeof(Resources), "Resources")
            .Static("Load", (string path) => Resources.Load(path))
            .Static("UnloadUnusedAssets", () => Resources.UnloadUnusedAssets());
}
