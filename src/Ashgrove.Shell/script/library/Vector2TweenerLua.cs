/*
 * Exposes Vector2Tweener to Lua as a subclass of Tweener, each entry forwarding to the tweener
 * itself. startValue and endValue are bound with a getter alone, so scripts alter them through the
 * Change methods.
 */
using System.Numerics;
using Ashgrove.Engine.Tweening;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Library;

public static class Vector2TweenerLua
{
    /// <summary>
    /// ChangeEndValue is bound twice under one name, so a script may leave out snap.
    /// </summary>
    public static void Register(LuaState lua) =>
        lua.Class<Vector2Tweener>("Vector2Tweener")
            .Base<Tweener>()
            .Property("startValue", t => t.startValue)
            .Property("endValue", t => t.endValue)
            .Method("ChangeEndValue", (Vector2Tweener t, Vector2 v) => t.ChangeEndValue(v))
            .Method("ChangeEndValue", (Vector2Tweener t, Vector2 v, bool snap) => t.ChangeEndValue(v, snap))
            .Method("ChangeStartValue", (Vector2Tweener t, Vector2 v) => t.ChangeStartValue(v))
            .Method("ChangeValues", (Vector2Tweener t, Vector2 a, Vector2 b) => t.ChangeValues(a, b));
}
