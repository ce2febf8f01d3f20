/*
 * Binds LineRenderer to Lua on top of Renderer, with widths, colours and points forwarded to the
 * component, and then exposes the type by name.
 */
using System.Numerics;
using Ashgrove.Engine.Rendering;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class LineRendererLua
{
    public static void Register(LuaState lua)
    {
        // An index goes to the renderer unshifted, so a script passing Lua's customary first index
        // of 1 addresses engine index 1, not 0. Points are written singly or as a whole array, but
        // read back only one at a time through GetPosition.
        lua.Class<LineRenderer>("LineRenderer")
            .Base<Renderer>()
            .Property("positionCount", l => l.positionCount, (l, v) => l.positionCount = v)
            .Property("startWidth", l => l.startWidth, (l, v) => l.startWidth = v)
            .Property("endWidth", l => l.endWidth, (l, v) => l.endWidth = v)
            .Property("widthMultiplier", l => l.widthMultiplier, (l, v) => l.widthMultiplier = v)
            .Property("startColor", l => l.startColor, (l, v) => l.startColor = v)
            .Property("endColor", l => l.endColor, (l, v) => l.endColor = v)
            .Property("useWorldSpace", l => l.useWorldSpace, (l, v) => l.useWorldSpace = v)
            .Property("loop", l => l.loop, (l, v) => l.loop = v)
            .Method("SetPosition", (LineRenderer l, int index, Vector3 p) => l.SetPosition(index, p))
            .Method("GetPosition", (LineRenderer l, int index) => l.GetPosition(index))
            .Method("SetPositions", (LineRenderer l, Vector3[] positions) => l.SetPositions(positions));
        ScriptTypes.Expose<LineRenderer>(lua, "LineRenderer");
    }
}
