/*
 * Exposes EffectManager to Lua scripts by registering a table of names, each bound to a lambda
 * that forwards to the C# member. Static entries work on the shared EffectManager.Instance, while
 * methods and the objectContainer property act on the object the script calls them on. Limits,
 * preloads and the container set on an object made with the constructor therefore don't reach
 * Generate or GenerateBullet, which draw from Instance.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Battle;

public static class EffectManagerLua
{
    /// <summary>
    /// Scripts find members by these strings, so renaming a C# member leaves its script name
    /// unchanged. The typed lambda parameters pick the C# overload: GetEffect and GetBullet bind
    /// the lookups by id, not the coroutines of the same name. Generate is registered twice, with
    /// six parameters to place an effect freely and four to attach it to a parent.
    /// </summary>
    public static void Register(LuaState lua) =>
        lua.Class<EffectManager>("EffectManager")
            .Constructor(() => new EffectManager())
            .Static("Destroy", (int effectId) => EffectManager.Destroy(effectId))
            .Static("Generate", (GameObject? owner, Vector3 position, Quaternion rotation, string effectPath, float time, Action<Effect?>? callback) =>
                EffectManager.Generate(owner, position, rotation, effectPath, time, callback))
            .Static("Generate", (GameObject? parent, string effectPath, float time, Action<Effect?>? callback) =>
                EffectManager.Generate(parent, effectPath, time, callback))
            .Static("DestroyBullet", (int id) => EffectManager.DestroyBullet(id))
            .Static("GenerateBullet", (string path, Transform? owner, Vector3 position, Vector3 dest, BulletProperty property,
                    Action<int, Transform>? callback, Transform? hitTarget, Action<Bullet>? loadDone) =>
                EffectManager.GenerateBullet(path, owner, position, dest, property, callback, hitTarget, loadDone))
            .Static("GetEffect", (int id) => EffectManager.GetEffect(id))
            .Static("GetBullet", (int id) => EffectManager.GetBullet(id))
            .Static("DestroyAllBullet", () => EffectManager.DestroyAllBullet())
            .Method("InitialCacheStrategy", m => m.InitialCacheStrategy())
            .Method("PreloadEffectPrefabs", (EffectManager m, string[]? resList, Action<bool>? callback) => m.PreloadEffectPrefabs(resList, callback))
            .Method("PreloadBulletPrefabs", (EffectManager m, string[]? resList, Action<bool>? callback) => m.PreloadBulletPrefabs(resList, callback))
            .Method("SetMaxEffectCount", (EffectManager m, string effectPath, int maxCount) => m.SetMaxEffectCount(effectPath, maxCount))
            .Method("ClearCache", m => m.ClearCache())
            .Method("ClearQueueInCache", m => m.ClearQueueInCache())
            .Property("objectContainer", m => m.objectContainer, (m, v) => m.objectContainer = v)
            .StaticProperty("Instance", () => EffectManager.Instance);
}
