/*
 * Binds Selectable to Lua on top of UIBehaviour, along with its Transition enum and the ColorBlock
 * type held by its colors property. Toggle, Slider and Scrollbar are registered with Selectable as
 * their base, so a change to its members here affects them too.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class SelectableLua
{
    public static void Register(LuaState lua)
    {
        lua.Enum<Selectable.Transition>("Selectable.Transition");
        // The setters take the block by ref so that the write is not made to a copy. To change one
        // colour of a control, a script reads colors, sets the field and assigns the block back,
        // since that assignment is what calls the Selectable's setter.
        lua.Class<ColorBlock>("ColorBlock")
            .StaticProperty("defaultColorBlock", () => ColorBlock.defaultColorBlock)
            .Field("normalColor", c => c.normalColor, (ref ColorBlock c, Color v) => c.normalColor = v)
            .Field("highlightedColor", c => c.highlightedColor, (ref ColorBlock c, Color v) => c.highlightedColor = v)
            .Field("pressedColor", c => c.pressedColor, (ref ColorBlock c, Color v) => c.pressedColor = v)
            .Field("selectedColor", c => c.selectedColor, (ref ColorBlock c, Color v) => c.selectedColor = v)
            .Field("disabledColor", c => c.disabledColor, (ref ColorBlock c, Color v) => c.disabledColor = v)
            .Field("colorMultiplier", c => c.colorMultiplier, (ref ColorBlock c, float v) => c.colorMultiplier = v)
            .Field("fadeDuration", c => c.fadeDuration, (ref ColorBlock c, float v) => c.fadeDuration = v);
        lua.Class<Selectable>("Selectable")
            .Base<UIBehaviour>()
            .Property("interactable", s => s.interactable, (s, v) => s.interactable = v)
            .Property("transition", s => s.transition, (s, v) => s.transition = v)
            .Property("colors", s => s.colors, (s, v) => s.colors = v)
            .Property("targetGraphic", s => s.targetGraphic, (s, v) => s.targetGraphic = v)
            .Property("image", s => s.image, (s, v) => s.image = v)
            .Method("IsInteractable", (Selectable s) => s.IsInteractable())
            .Method("Select", (Selectable s) => s.Select());
        ScriptTypes.Expose<Selectable>(lua, "Selectable");
    }
}
