/*
 * Binds RectOffset to Lua, built either empty or from left, right, top and bottom in that order.
 * The four sides are writable, while horizontal and vertical are read-only, so scripts change them
 * through the sides.
 */
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class RectOffsetLua
{
    public static void Register(LuaState lua) =>
        lua.Class<RectOffset>("RectOffset")
            .Constructor(() => new RectOffset())
            .Constructor((int left, int right, int top, int bottom) => new RectOffset(left, right, top, bottom))
            .Property("left", o => o.left, (o, v) => o.left = v)
            .Property("right", o => o.right, (o, v) => o.right = v)
            .Property("top", o => o.top, (o, v) => o.top = v)
            .Property("bottom", o => o.bottom, (o, v) => o.bottom = v)
            .Property("horizontal", o => o.horizontal)
            .Property("vertical", o => o.vertical);
}
