/*
 * Lets Lua scripts build a BulletConfig from effect prefabs and sounds. Bullet.InitConfig creates
 * effects only for the prefabs set by then, so a script fills the config first.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Lua;
using Ashgrove.Shell.Audio;

namespace Ashgrove.Shell.Battle;

public static class BulletConfigLua
{
    /// <summary>
    /// Prefabs may be null: without flyEffectPrefab a shot arrives as soon as it is fired, and
    /// without hitEffectPrefab Stop returns the bullet at once.
    /// </summary>
    public static void Register(LuaState lua) =>
        lua.Class<BulletConfig>("BulletConfig")
            .Base<EngineObject>()
            .Constructor(() => ScriptableObject.CreateInstance<BulletConfig>())
            .Property<GameObject?>("fireEffectPrefab", c => c.fireEffectPrefab, (c, v) => c.fireEffectPrefab = v)
            .Property<GameObject?>("flyEffectPrefab", c => c.flyEffectPrefab, (c, v) => c.flyEffectPrefab = v)
            .Property<GameObject?>("hitEffectPrefab", c => c.hitEffectPrefab, (c, v) => c.hitEffectPrefab = v)
            .Property<AudioConfig?>("fireAudio", c => c.fireAudio, (c, v) => c.fireAudio = v)
            .Property<AudioConfig?>("flyAudio", c => c.flyAudio, (c, v) => c.flyAudio = v)
            .Property<AudioConfig?>("hitAudio", c => c.hitAudio, (c, v) => c.hitAudio = v);
}
