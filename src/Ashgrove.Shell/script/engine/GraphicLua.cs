/*
 * Binds Graphic, the UI drawing base class, to Lua and exposes it as a component type. Scripts can
 * set its colour, material and raycast flag, mark parts of it dirty and start colour or alpha
 * fades; the calls are forwarded directly to the engine object.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class GraphicLua
{
    public static void Register(LuaState lua)
    {
        // Members such as canvas, depth, mainTexture and materialForRendering have no setter, so
        // scripts only read them. The fades are bound with their full argument lists:
        // CrossFadeAlpha(0, 0.5, true) asks for alpha 0 with a duration of 0.5, ignoring the time
        // scale.
        lua.Class<Graphic>("Graphic")
            .Base<UIBehaviour>()
            .Property("color", g => g.color, (g, v) => g.color = v)
            .Property("raycastTarget", g => g.raycastTarget, (g, v) => g.raycastTarget = v)
            .Property("material", g => g.material, (g, v) => g.material = v)
            .Property("materialForRendering", g => g.materialForRendering)
            .Property("mainTexture", g => g.mainTexture)
            .Property("canvas", g => g.canvas)
            .Property("canvasRenderer", g => g.canvasRenderer)
            .Property("depth", g => g.depth)
            .Property("rectTransform", g => g.rectTransform)
            .Method("SetAllDirty", (Graphic g) => g.SetAllDirty())
            .Method("SetLayoutDirty", (Graphic g) => g.SetLayoutDirty())
            .Method("SetVerticesDirty", (Graphic g) => g.SetVerticesDirty())
            .Method("SetMaterialDirty", (Graphic g) => g.SetMaterialDirty())
            .Method("SetNativeSize", (Graphic g) => g.SetNativeSize())
            .Method("GetPixelAdjustedRect", (Graphic g) => g.GetPixelAdjustedRect())
            .Method("CrossFadeColor", (Graphic g, Color target, float duration, bool ignoreTimeScale, bool useAlpha) => g.CrossFadeColor(target, duration, ignoreTimeScale, useAlpha))
            .Method("CrossFadeAlpha", (Graphic g, float alpha, float duration, bool ignoreTimeScale) => g.CrossFadeAlpha(alpha, duration, ignoreTimeScale));
        ScriptTypes.Expose<Graphic>(lua, "Graphic");
    }
}
