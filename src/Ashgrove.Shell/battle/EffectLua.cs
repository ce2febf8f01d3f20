/*
 * Binds Effect to Lua, so scripts can place an effect, set its timing and sorting, and hear when
 * it ends. Register describes the class first, then its event enum, and last the delegate adapters
 * for callbacks that take an effect, alone or with an event type.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Lua;
using Ashgrove.Shell.Audio;
using Ashgrove.Shell.Script;

namespace Ashgrove.Shell.Battle;

public static class EffectLua
{
    public static void Register(LuaState lua)
    {
        // Both Initialize forms overwrite playTime, keepLooping and isOneShot from time: -1 loops,
        // 0 plays once, 3 lasts three seconds. A script that sets these properties itself must do
        // so afterwards. A nil resPath is stored as empty, which makes Destroy deactivate the
        // effect instead of returning it to a pool.
        lua.Class<Effect>("Effect")
            .Base<Behaviour>()
            .Method("SetSorting", (Effect e, string layer, int order) => e.SetSorting(layer, order))
            .Method("Initialize", (Effect e, GameObject? obj, Vector3 position, Quaternion rotation, GameObject? effectPrefab, float time) =>
                e.Initialize(obj, position, rotation, effectPrefab, time))
            .Method("Initialize", (Effect e, GameObject? parent, GameObject? effectPrefab, float time) => e.Initialize(parent, effectPrefab, time))
            .Method("SetScale", (Effect e, float scale) => e.SetScale(scale))
            .StaticProperty("LOOP_TIME", () => Effect.LOOP_TIME)
            .Property("gid", e => e.gid, (e, v) => e.gid = v)
            .Property("resPath", e => e.resPath, (e, v) => e.resPath = v ?? "")
            .Property("playTime", e => e.playTime, (e, v) => e.playTime = v)
            .Property("isOneShot", e => e.isOneShot, (e, v) => e.isOneShot = v)
            .Property("keepLooping", e => e.keepLooping, (e, v) => e.keepLooping = v)
            .Property("onlyFollowPosition", e => e.onlyFollowPosition, (e, v) => e.onlyFollowPosition = v)
            .Property("unscaleTime", e => e.unscaleTime, (e, v) => e.unscaleTime = v)
            .Property("configSortingOrder", e => e.configSortingOrder, (e, v) => e.configSortingOrder = v)
            .Property<AudioConfig?>("audioConfig", e => e.audioConfig, (e, v) => e.audioConfig = v)
            .WriteOnly("eventCallBack", (Effect e, Action<Effect, Effect.EffectEventType>? callback) => e.eventCallBack = callback);
        lua.Enum<Effect.EffectEventType>("Effect.EffectEventType");
        ScriptTypes.Expose<Effect>(lua, "Effect");
        // Callbacks that scripts hand to the effect pools.
        LuaDelegateAdapters.Action<Effect>(lua);
        // Matches the signature of eventCallBack, which receives the effect and its event type.
        LuaDelegateAdapters.Action<Effect, Effect.EffectEventType>(lua);
    }
}
