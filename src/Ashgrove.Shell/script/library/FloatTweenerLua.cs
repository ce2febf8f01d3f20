/*
 * Adds the float-specific part of a tween to the inherited Tweener members. Both end points are
 * read-only properties, so scripts move them with ChangeStartValue, ChangeEndValue or, for both at
 * once, ChangeValues.
 */
using Ashgrove.Engine.Tweening;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Library;

public static class FloatTweenerLua
{
    public static void Register(LuaState lua) =>
        lua.Class<FloatTweener>("FloatTweener")
            .Base<Tweener>()
            .Property("startValue", t => t.startValue)
            .Property("endValue", t => t.endValue)
            .Method("ChangeEndValue", (FloatTweener t, float v) => t.ChangeEndValue(v))
            .Method("ChangeEndValue", (FloatTweener t, float v, bool snap) => t.ChangeEndValue(v, snap))
            .Method("ChangeStartValue", (FloatTweener t, float v) => t.ChangeStartValue(v))
            .Method("ChangeValues", (FloatTweener t, float a, float b) => t.ChangeValues(a, b));
}
