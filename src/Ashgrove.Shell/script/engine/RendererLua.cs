/*
 * Binds Renderer to Lua on top of Behaviour, with materials and sorting writable and with bounds
 * and isVisible read-only. SpriteRenderer is registered with this type as its base, so it builds
 * on these members.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.Rendering;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

/// <summary><c>material</c> gives the renderer its own copy on first read, as the engine does; <c>sharedMaterial</c> does not.</summary>
public static class RendererLua
{
    public static void Register(LuaState lua)
    {
        // Reading material can create a copy, so a script that just wants to inspect the material
        // should read sharedMaterial.
        lua.Class<Renderer>("Renderer")
            .Base<Behaviour>()
            .Property("material", r => r.material, (r, v) => r.material = v)
            .Property("sharedMaterial", r => r.sharedMaterial, (r, v) => r.sharedMaterial = v)
            .Property("sortingLayerName", r => r.sortingLayerName, (r, v) => r.sortingLayerName = v)
            .Property("sortingLayerID", r => r.sortingLayerID, (r, v) => r.sortingLayerID = v)
            .Property("sortingOrder", r => r.sortingOrder, (r, v) => r.sortingOrder = v)
            .Property("bounds", r => r.bounds)
            .Property("isVisible", r => r.isVisible);
        ScriptTypes.Expose<Renderer>(lua, "Renderer");
    }
}
