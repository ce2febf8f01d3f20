/*
 * Binds the screen-point conversions and hit tests of RectTransformUtility to Lua. The two
 * conversions with out parameters are Raw handlers that read their arguments from the call context
 * and push their results by hand; the rest are typed Static entries. The camera may be left out:
 * the private Camera helper handles that for the Raw handlers, and overloads do so for
 * RectangleContainsScreenPoint.
 */
using System.Numerics;
using Ashgrove.Engine.Rendering;
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

/// <summary>The out parameters come back as a second result: <c>local ok, p = RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, pos, nil)</c>.</summary>
public static class RectTransformUtilityLua
{
    public static void Register(LuaState lua) =>
        lua.StaticClass(typeof(RectTransformUtility), "RectTransformUtility")
            .Raw("ScreenPointToLocalPointInRectangle", ctx =>
            {
                // The point is pushed even when ok is false, so scripts should check the first
                // result before using the second.
                bool ok = RectTransformUtility.ScreenPointToLocalPointInRectangle(ctx.Get<RectTransform>(1), ctx.Get<Vector2>(2), Camera(ctx, 3), out var p);
                ctx.Push(ok);
                ctx.Push(p);
                // The count matches the two pushes above, ok first and then the point.
                return 2;
            })
            .Raw("ScreenPointToWorldPointInRectangle", ctx =>
            {
                bool ok = RectTransformUtility.ScreenPointToWorldPointInRectangle(ctx.Get<RectTransform>(1), ctx.Get<Vector2>(2), Camera(ctx, 3), out var p);
                ctx.Push(ok);
                ctx.Push(p);
                return 2;
            })
            .Static("RectangleContainsScreenPoint", (RectTransform r, Vector2 p) => RectTransformUtility.RectangleContainsScreenPoint(r, p))
            .Static("RectangleContainsScreenPoint", (RectTransform r, Vector2 p, Camera? cam) => RectTransformUtility.RectangleContainsScreenPoint(r, p, cam))
            .Static("RectangleContainsScreenPoint", (RectTransform r, Vector2 p, Camera? cam, Vector4 offset) => RectTransformUtility.RectangleContainsScreenPoint(r, p, cam, offset))
            .Static("WorldToScreenPoint", (Camera? cam, Vector3 p) => RectTransformUtility.WorldToScreenPoint(cam, p));

    /// <summary>
    /// With two arguments and arg = 3, the test 2 &gt;= 3 fails and the result is null without
    /// reading a missing argument.
    /// </summary>
    private static Camera? Camera(LuaCallContext ctx, int arg) => ctx.ArgCount >= arg ? ctx.Get<Camera?>(arg) : null;
}
