/*
 * Binds Image to Lua on top of MaskableGraphic, with its two nested enums registered ahead of the
 * class, and then exposes the type by name. Sprite, type and fill settings pass straight through
 * to the component in both directions.
 */
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class ImageLua
{
    public static void Register(LuaState lua)
    {
        lua.Enum<Image.Type>("Image.Type");
        lua.Enum<Image.FillMethod>("Image.FillMethod");
        // The last four properties have no setter because they are offered as results only. A
        // script that wants to change the pixel scale writes pixelsPerUnitMultiplier, not
        // pixelsPerUnit.
        lua.Class<Image>("Image")
            .Base<MaskableGraphic>()
            .Property("sprite", i => i.sprite, (i, v) => i.sprite = v)
            .Property("type", i => i.type, (i, v) => i.type = v)
            .Property("preserveAspect", i => i.preserveAspect, (i, v) => i.preserveAspect = v)
            .Property("fillCenter", i => i.fillCenter, (i, v) => i.fillCenter = v)
            .Property("fillMethod", i => i.fillMethod, (i, v) => i.fillMethod = v)
            .Property("fillAmount", i => i.fillAmount, (i, v) => i.fillAmount = v)
            .Property("fillClockwise", i => i.fillClockwise, (i, v) => i.fillClockwise = v)
            .Property("fillOrigin", i => i.fillOrigin, (i, v) => i.fillOrigin = v)
            .Property("pixelsPerUnitMultiplier", i => i.pixelsPerUnitMultiplier, (i, v) => i.pixelsPerUnitMultiplier = v)
            .Property("pixelsPerUnit", i => i.pixelsPerUnit)
            .Property("hasBorder", i => i.hasBorder)
            .Property("preferredWidth", i => i.preferredWidth)
            .Property("preferredHeight", i => i.preferredHeight);
        ScriptTypes.Expose<Image>(lua, "Image");
    }
}
