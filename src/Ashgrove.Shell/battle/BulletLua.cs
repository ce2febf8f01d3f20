/*
 * Gives Lua scripts the Bullet behaviour: InitConfig builds its effects, Fire launches it and Stop
 * ends the flight, in that order.
 */
using Ashgrove.Engine;
using Ashgrove.Lua;
using Ashgrove.Shell.Script;

namespace Ashgrove.Shell.Battle;

public static class BulletLua
{
    public static void Register(LuaState lua)
    {
        // No constructor is bound, since a Bullet is a component added to a game object. A null
        // resPath is stored as an empty string.
        lua.Class<Bullet>("Bullet")
            .Base<Behaviour>()
            .Method("Stop", b => b.Stop())
            .Method("InitConfig", (Bullet b, BulletConfig config) => b.InitConfig(config))
            .Method("Fire", (Bullet b, Transform? owner, System.Numerics.Vector3 dest, BulletProperty prop, Transform? target, Action<int, Transform>? callback) =>
                b.Fire(owner, dest, prop, target, callback))
            .Property("gid", b => b.gid, (b, v) => b.gid = v)
            .Property("resPath", b => b.resPath, (b, v) => b.resPath = v ?? "");
        ScriptTypes.Expose<Bullet>(lua, "Bullet");
        // The bullet pool's load-done callback.
        LuaDelegateAdapters.Action<Bullet>(lua);
    }
}
