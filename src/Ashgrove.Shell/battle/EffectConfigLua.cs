/*
 * Binds EffectConfig to Lua, exposing its template, sound, clock and sorting offset as read-write
 * properties.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Lua;
using Ashgrove.Shell.Audio;

namespace Ashgrove.Shell.Battle;

public static class EffectConfigLua
{
    /// <summary>
    /// Instances come from ScriptableObject.CreateInstance, not from new, so that the engine sets
    /// up the object behind them.
    /// </summary>
    public static void Register(LuaState lua) =>
        lua.Class<EffectConfig>("EffectConfig")
            .Base<EngineObject>()
            .Constructor(() => ScriptableObject.CreateInstance<EffectConfig>())
            .Property<GameObject?>("prefab", c => c.prefab, (c, v) => c.prefab = v)
            .Property<AudioConfig?>("audio", c => c.audio, (c, v) => c.audio = v)
            .Property("unscaleTime", c => c.unscaleTime, (c, v) => c.unscaleTime = v)
            .Property("sortingOrder", c => c.sortingOrder, (c, v) => c.sortingOrder = v);
}
