/*
 * Binds Dropdown to Lua with its option entries and its value-changed event. Register declares
 * OptionData and the event class, then Dropdown, whose options and onValueChanged properties use
 * them, and last exposes Dropdown as a component type.
 */
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

/// <summary>
/// <c>dd:AddOptions({"Easy", "Hard"})</c> adds text options; <c>dd.options</c> reads (a copy) and
/// replaces the whole list of <c>Dropdown.OptionData</c>.
/// </summary>
public static class DropdownLua
{
    public static void Register(LuaState lua)
    {
        // The constructors differ in argument count and type, so OptionData("Easy") sets the text
        // and OptionData(sprite) the image. An option is a plain object without a bound base, not
        // a component.
        lua.Class<Dropdown.OptionData>("Dropdown.OptionData")
            .Constructor(() => new Dropdown.OptionData())
            .Constructor((string text) => new Dropdown.OptionData(text))
            .Constructor((Sprite image) => new Dropdown.OptionData(image))
            .Constructor((string text, Sprite image) => new Dropdown.OptionData(text, image))
            .Property("text", o => o.text, (o, v) => o.text = v)
            .Property("image", o => o.image, (o, v) => o.image = v);
        // The int type argument is the event's payload, so listeners are typed for one integer.
        UIEventLua.Register<Dropdown.DropdownEvent, int>(lua, "Dropdown.DropdownEvent");
        // value and SetValueWithoutNotify are separate ways to set the selection; a script that
        // must not trigger its own onValueChanged listener uses the second. IsExpanded can only be
        // read, and Show and Hide open and close the list.
        lua.Class<Dropdown>("Dropdown")
            .Base<Selectable>()
            .Property("template", d => d.template, (d, v) => d.template = v)
            .Property("captionText", d => d.captionText, (d, v) => d.captionText = v)
            .Property("captionImage", d => d.captionImage, (d, v) => d.captionImage = v)
            .Property("itemText", d => d.itemText, (d, v) => d.itemText = v)
            .Property("itemImage", d => d.itemImage, (d, v) => d.itemImage = v)
            .Property("options", d => d.options, (d, v) => d.options = v)
            .Property("value", d => d.value, (d, v) => d.value = v)
            .Property("onValueChanged", d => d.onValueChanged, (d, v) => d.onValueChanged = v)
            .Property("IsExpanded", d => d.IsExpanded)
            .Method("SetValueWithoutNotify", (Dropdown d, int v) => d.SetValueWithoutNotify(v))
            .Method("AddOptions", (Dropdown d, List<string> v) => d.AddOptions(v))
            .Method("ClearOptions", (Dropdown d) => d.ClearOptions())
            .Method("RefreshShownValue", (Dropdown d) => d.RefreshShownValue())
            .Method("Show", (Dropdown d) => d.Show())
            .Method("Hide", (Dropdown d) => d.Hide());
        ScriptTypes.Expose<Dropdown>(lua, "Dropdown");
    }
}
