using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.UI;
using Ashgrove.Lua;
using EngineRect = Ashgrove.Engine.Rect;

namespace Ashgrove.Shell.Script.Library;

/// <summary>
/// The typed callbacks tweens take from scripts, listed once so each costs no lookup later:
/// the easing function, the callbacks without and with an integer, and a getter and a setter
/// for each of the fourteen value types a tween can drive.
/// </summary>
public static class TweenDelegatesLua
{
    public static void Register(LuaState lua)
    {
        ArgumentNullException.ThrowIfNull(lua);
        lua.RegisterDelegate<Func<float, float, float, float, float>>(fn => fn.Invoke<float, float, float, float, float>);
        lua.RegisterDelegate<Action>(fn => fn.Call);
        lua.RegisterDelegate<Action<int>>(fn => fn.Call);
        Value<double>(lua);
        Value<float>(lua);
        Value<int>(lua);
        Value<string>(lua);
        Value<long>(lua);
        Value<uint>(lua);
        Value<ulong>(lua);
        Value<Color>(lua);
        Value<Quaternion>(lua);
        Value<EngineRect>(lua);
        Value<RectOffset>(lua);
        Value<Vector2>(lua);
        Value<Vector3>(lua);
        Value<Vector4>(lua);
    }

    private static void Value<T>(LuaState lua)
    {
        lua.RegisterDelegate<Func<T>>(fn => fn.Invoke<T>);
        lua.RegisterDelegate<Action<T>>(fn => fn.Call);
    }
}
