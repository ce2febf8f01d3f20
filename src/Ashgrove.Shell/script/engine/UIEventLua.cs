using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

/// <summary>
/// The engine's event lists as scripts use them: <c>button.onClick:AddListener(function() ... end)</c>.
/// A script listener stays until RemoveAllListeners; a script function given again is a new listener.
/// </summary>
public static class UIEventLua
{
    public static void Register(LuaState lua) => Register<UIEvent>(lua, "UIEvent");

    /// <summary>Members of an event without a value, on the class registered as <paramref name="name"/>.</summary>
    public static void Register<TEvent>(LuaState lua, string name) where TEvent : UIEvent, new() =>
        lua.Class<TEvent>(name)
            .Base<UIEventBase>()
            .Constructor(() => new TEvent())
            .Method("AddListener", (TEvent e, Action call) => e.AddListener(call))
            .Method("Invoke", (TEvent e) => e.Invoke());

    /// <summary>Members of an event that carries a value.</summary>
    public static void Register<TEvent, T>(LuaState lua, string name) where TEvent : UIEvent<T>, new() =>
        lua.Class<TEvent>(name)
            .Base<UIEventBase>()
            .Constructor(() => new TEvent())
            .Method("AddListener", (TEvent e, Action<T> call) => e.AddListener(call))
            .Method("Invoke", (TEvent e, T value) => e.Invoke(value));
}
