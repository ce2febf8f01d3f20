/*
 * Adds read-only views of a rotation tween's mode and end points to the Tweener members, with no
 * methods to change them.
 */
using Ashgrove.Engine.Tweening;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Library;

public static class QuaternionTweenerLua
{
    public static void Register(LuaState lua) =>
        lua.Class<QuaternionTweener>("QuaternionTweener")
            .Base<Tweener>()
            .Property("mode", t => t.mode)
            .Property("startValue", t => t.startValue)
            .Property("endValue", t => t.endValue);
}
