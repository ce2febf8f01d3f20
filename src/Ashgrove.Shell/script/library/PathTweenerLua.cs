/*
 * Adds the path length and a waypoint callback to the Tweener members; the callback receives an
 * integer and may be null.
 */
using Ashgrove.Engine.Tweening;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Library;

public static class PathTweenerLua
{
    public static void Register(LuaState lua) =>
        lua.Class<PathTweener>("PathTweener")
            .Base<Tweener>()
            .Property("PathLength", t => t.PathLength)
            .Method("OnWaypointChange", (PathTweener t, Action<int>? a) => t.OnWaypointChange(a));
}
