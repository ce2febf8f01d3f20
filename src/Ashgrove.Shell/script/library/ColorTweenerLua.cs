/*
 * Adds the colour-specific part of a tween to the inherited Tweener members. startValue and
 * endValue are read-only; scripts alter them through the Change methods, where the snap flag is
 * offered for the end value alone.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.Tweening;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Library;

public static class ColorTweenerLua
{
    public static void Register(LuaState lua) =>
        lua.Class<ColorTweener>("ColorTweener")
            .Base<Tweener>()
            .Property("startValue", t => t.startValue)
            .Property("endValue", t => t.endValue)
            .Method("ChangeEndValue", (ColorTweener t, Color v) => t.ChangeEndValue(v))
            .Method("ChangeEndValue", (ColorTweener t, Color v, bool snap) => t.ChangeEndValue(v, snap))
            .Method("ChangeStartValue", (ColorTweener t, Color v) => t.ChangeStartValue(v))
            .Method("ChangeValues", (ColorTweener t, Color a, Color b) => t.ChangeValues(a, b));
}
