/*
 * Binds Rect to Lua with constructors, containment and overlap tests, equality and string
 * conversion. Scripts move or resize a rect through x, y, width and height; the other values, such
 * as xMax and center, have getters alone.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class RectLua
{
    /// <summary>
    /// Field setters take the rect by ref so that the write is not lost in a copy. The Eq
    /// metamethod makes Lua's == use Rect's own equality instead of comparing object identity.
    /// </summary>
    public static void Register(LuaState lua) =>
        lua.Class<Rect>("Rect")
            .Constructor(() => new Rect())
            .Constructor((float x, float y, float width, float height) => new Rect(x, y, width, height))
            .Field("x", r => r.x, (ref Rect r, float v) => r.x = v)
            .Field("y", r => r.y, (ref Rect r, float v) => r.y = v)
            .Field("width", r => r.width, (ref Rect r, float v) => r.width = v)
            .Field("height", r => r.height, (ref Rect r, float v) => r.height = v)
            .Property("xMin", r => r.xMin)
            .Property("yMin", r => r.yMin)
            .Property("xMax", r => r.xMax)
            .Property("yMax", r => r.yMax)
            .Property("position", r => r.position)
            .Property("size", r => r.size)
            .Property("center", r => r.center)
            .Method("Contains", (Rect r, Vector2 p) => r.Contains(p))
            .Method("Overlaps", (Rect r, Rect o) => r.Overlaps(o))
            .Static("MinMaxRect", (float xmin, float ymin, float xmax, float ymax) => Rect.MinMaxRect(xmin, ymin, xmax, ymax))
            .Operator(LuaMetaMethod.Eq, (Rect a, Rect b) => a == b)
            .Operator(LuaMetaMethod.ToString, (Rect r) => r.ToString());
}
