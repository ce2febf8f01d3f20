/*
 * Binds SkeletonConfig to Lua: scripts create one through ScriptableObject.CreateInstance and read
 * or replace its data reference, which may be null.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Battle;

public static class SkeletonConfigLua
{
    public static void Register(LuaState lua) =>
        lua.Class<SkeletonConfig>("SkeletonConfig")
            .Base<EngineObject>()
            .Constructor(() => ScriptableObject.CreateInstance<SkeletonConfig>())
            .Property<EngineObject?>("data", c => c.data, (c, v) => c.data = v);
}
