/*
 * Binds CanvasScaler to Lua together with the two enums its mode properties use. Register declares
 * the enums, then the class, then exposes the type as a component.
 */
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class CanvasScalerLua
{
    public static void Register(LuaState lua)
    {
        // The enums are nested in CanvasScaler, and their script names keep the dotted form.
        lua.Enum<CanvasScaler.ScaleMode>("CanvasScaler.ScaleMode");
        lua.Enum<CanvasScaler.ScreenMatchMode>("CanvasScaler.ScreenMatchMode");
        // ComputeScaleFactor hands its result back to the script, while Apply returns nothing the
        // binding relies on; both are callable alongside the writable settings, such as
        // referenceResolution and matchWidthOrHeight.
        lua.Class<CanvasScaler>("CanvasScaler")
            .Base<UIBehaviour>()
            .Property("uiScaleMode", s => s.uiScaleMode, (s, v) => s.uiScaleMode = v)
            .Property("scaleFactor", s => s.scaleFactor, (s, v) => s.scaleFactor = v)
            .Property("referenceResolution", s => s.referenceResolution, (s, v) => s.referenceResolution = v)
            .Property("screenMatchMode", s => s.screenMatchMode, (s, v) => s.screenMatchMode = v)
            .Property("matchWidthOrHeight", s => s.matchWidthOrHeight, (s, v) => s.matchWidthOrHeight = v)
            .Property("referencePixelsPerUnit", s => s.referencePixelsPerUnit, (s, v) => s.referencePixelsPerUnit = v)
            .Property("defaultDpi", s => s.defaultDpi, (s, v) => s.defaultDpi = v)
            .Method("ComputeScaleFactor", (CanvasScaler s) => s.ComputeScaleFactor())
            .Method("Apply", (CanvasScaler s) => s.Apply());
        ScriptTypes.Expose<CanvasScaler>(lua, "CanvasScaler");
    }
}
