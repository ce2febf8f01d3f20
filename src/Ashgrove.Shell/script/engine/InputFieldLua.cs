/*
 * Binds InputField to Lua on top of Selectable. Register first adds the enums and the two
 * string-carrying event types, then the class whose properties and methods forward to the
 * component, and last exposes the type by name.
 */
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

/// <summary><c>onValidateInput</c> takes a script function (text, index, character code) returning the code to add, or 0 to drop it.</summary>
public static class InputFieldLua
{
    public static void Register(LuaState lua)
    {
        lua.Enum<InputField.ContentType>("InputField.ContentType");
        lua.Enum<InputField.LineType>("InputField.LineType");
        // OnChangeEvent and EndEditEvent are separate .NET types, so each gets its own
        // registration although both carry one string.
        UIEventLua.Register<InputField.OnChangeEvent, string>(lua, "InputField.OnChangeEvent");
        UIEventLua.Register<InputField.EndEditEvent, string>(lua, "InputField.EndEditEvent");
        // The event properties are writable as well as readable, so a script can replace a whole
        // event object and not only use the one it reads. SetTextWithoutNotify is offered beside
        // the text setter as a separate call.
        lua.Class<InputField>("InputField")
            .Base<Selectable>()
            .Property("text", f => f.text, (f, v) => f.text = v)
            .Property("textComponent", f => f.textComponent, (f, v) => f.textComponent = v)
            .Property("placeholder", f => f.placeholder, (f, v) => f.placeholder = v)
            .Property("characterLimit", f => f.characterLimit, (f, v) => f.characterLimit = v)
            .Property("contentType", f => f.contentType, (f, v) => f.contentType = v)
            .Property("lineType", f => f.lineType, (f, v) => f.lineType = v)
            .Property("readOnly", f => f.readOnly, (f, v) => f.readOnly = v)
            .Property("isFocused", f => f.isFocused)
            .Property("onValueChanged", f => f.onValueChanged, (f, v) => f.onValueChanged = v)
            .Property("onEndEdit", f => f.onEndEdit, (f, v) => f.onEndEdit = v)
            .Property("onValidateInput", f => f.onValidateInput, (f, v) => f.onValidateInput = v)
            .Method("SetTextWithoutNotify", (InputField f, string text) => f.SetTextWithoutNotify(text))
            .Method("ActivateInputField", (InputField f) => f.ActivateInputField())
            .Method("DeactivateInputField", (InputField f) => f.DeactivateInputField());
        ScriptTypes.Expose<InputField>(lua, "InputField");
    }
}
