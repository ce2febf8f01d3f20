using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Networking;
using Ashgrove.Engine.Rendering;
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script;

/// <summary>
/// The typed callbacks that native services accept from scripts. Each wraps a held script
/// function, pushes its arguments, calls it protected with the traceback handler and converts the
/// first result; a failing script gives the result type's default and the caller goes on.
/// Registered explicitly so each signature is listed in one place and costs no lookup later.
/// </summary>
public static class LuaDelegateAdapters
{
    public static void Register(LuaState lua)
    {
        ArgumentNullException.ThrowIfNull(lua);

        // actions
        Action(lua);
        Action<bool>(lua);
        Action<int>(lua);
        Action<string>(lua);
        Action<Dictionary<string, object>>(lua);
        Action<EngineObject>(lua);
        Action<EngineObject[]>(lua);
        Action<Texture2D>(lua);
        Action<WebRequest>(lua);
        Action<Camera>(lua);
        Action<int, bool>(lua);
        Action<int, Dictionary<int, object>>(lua);
        Action<int, string>(lua);
        Action<int, EngineObject>(lua);
        Action<int, Transform>(lua);
        Action<int, GameObject>(lua);
        Action<bool, int>(lua);
        Action<global::Ashgrove.Shell.Update.Updater.UpdateStage>(lua);
        Action<global::Ashgrove.Engine.Skeleton.TrackEntry>(lua);
        Action<BaseEventData>(lua);
        Action<string, object>(lua);

        // results
        lua.RegisterDelegate<Comparison<int>>(fn => fn.Invoke<int, int, int>);
        Func<int>(lua);
        Func<string, string>(lua);
        Func<string, Sprite>(lua);
        lua.RegisterDelegate<Predicate<int>>(fn => fn.Invoke<int, bool>);
        Func<LogLevel, object, bool>(lua);

        // engine callbacks of their own delegate types; a character crosses as its code
        lua.RegisterDelegate<InputField.OnValidateInput>(fn => fn.Invoke<string, int, char, char>);
    }

    public static void Action(LuaState lua) => lua.RegisterDelegate<Action>(fn => fn.Call);

    public static void Action<A1>(LuaState lua) => lua.RegisterDelegate<Action<A1>>(fn => fn.Call);

    public static void Action<A1, A2>(LuaState lua) => lua.RegisterDelegate<Action<A1, A2>>(fn => fn.Call);

    public static void Action<A1, A2, A3>(LuaState lua) => lua.RegisterDelegate<Action<A1, A2, A3>>(fn => fn.Call);

    public static void Func<R>(LuaState lua) => lua.RegisterDelegate<Func<R>>(fn => fn.Invoke<R>);

    public static void Func<A1, R>(LuaState lua) => lua.RegisterDelegate<Func<A1, R>>(fn => fn.Invoke<A1, R>);

    public static void Func<A1, A2, R>(LuaState lua) => lua.RegisterDelegate<Func<A1, A2, R>>(fn => fn.Invoke<A1, A2, R>);
}
