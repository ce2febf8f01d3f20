/*
 * Binds CanvasRenderer's culling flags, colour and alpha to Lua and exposes it as a component
 * type.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class CanvasRendererLua
{
    public static void Register(LuaState lua)
    {
        // The base is Component, not Behaviour, so the enabled flag and coroutine methods of
        // BehaviourLua are not part of this class. Inherited alpha can be read but not set.
        lua.Class<CanvasRenderer>("CanvasRenderer")
            .Base<Component>()
            .Property("cull", r => r.cull, (r, v) => r.cull = v)
            .Property("cullTransparentMesh", r => r.cullTransparentMesh, (r, v) => r.cullTransparentMesh = v)
            .Method("GetColor", (CanvasRenderer r) => r.GetColor())
            .Method("SetColor", (CanvasRenderer r, Color c) => r.SetColor(c))
            .Method("GetAlpha", (CanvasRenderer r) => r.GetAlpha())
            .Method("SetAlpha", (CanvasRenderer r, float a) => r.SetAlpha(a))
            .Method("GetInheritedAlpha", (CanvasRenderer r) => r.GetInheritedAlpha());
        ScriptTypes.Expose<CanvasRenderer>(lua, "CanvasRenderer");
    }
}
