/*
 * Binds the Slider component to Lua on top of Selectable, together with its Direction enum and its
 * float-valued event, then passes it to ScriptTypes.Expose.
 */
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class SliderLua
{
    public static void Register(LuaState lua)
    {
        lua.Enum<Slider.Direction>("Slider.Direction");
        UIEventLua.Register<Slider.SliderEvent, float>(lua, "Slider.SliderEvent");
        // value is expressed in the minValue to maxValue range, and normalizedValue is the same
        // position as a fraction: with a range of 0 to 10, a value of 5 is 0.5.
        // SetValueWithoutNotify changes the value without raising onValueChanged.
        lua.Class<Slider>("Slider")
            .Base<Selectable>()
            .Property("fillRect", s => s.fillRect, (s, v) => s.fillRect = v)
            .Property("handleRect", s => s.handleRect, (s, v) => s.handleRect = v)
            .Property("direction", s => s.direction, (s, v) => s.direction = v)
            .Property("minValue", s => s.minValue, (s, v) => s.minValue = v)
            .Property("maxValue", s => s.maxValue, (s, v) => s.maxValue = v)
            .Property("wholeNumbers", s => s.wholeNumbers, (s, v) => s.wholeNumbers = v)
            .Property("value", s => s.value, (s, v) => s.value = v)
            .Property("normalizedValue", s => s.normalizedValue, (s, v) => s.normalizedValue = v)
            .Property("onValueChanged", s => s.onValueChanged, (s, v) => s.onValueChanged = v)
            .Method("SetValueWithoutNotify", (Slider s, float v) => s.SetValueWithoutNotify(v));
        ScriptTypes.Expose<Slider>(lua, "Slider");
    }
}
