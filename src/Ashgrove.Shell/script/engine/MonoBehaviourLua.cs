using Ashgrove.Engine;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

/// <summary>
/// The base of game-code components. Scripts cannot derive from it (a script's behaviour is a
/// bridge component with its entity table), so the class table constructs nothing; scripts use
/// the members on components that derive from it, and <c>MonoBehaviour.print</c>.
/// </summary>
public static class MonoBehaviourLua
{
    public static void Register(LuaState lua)
    {
        lua.Class<MonoBehaviour>("MonoBehaviour")
            .Base<Behaviour>()
            .Static("print", (object? message) => MonoBehaviour.print(message))
            .Property("useGUILayout", b => b.useGUILayout, (b, v) => b.useGUILayout = v)
            .Method("Invoke", (MonoBehaviour b, string method, float time) => b.Invoke(method, time))
            .Method("InvokeRepeating", (MonoBehaviour b, string method, float time, float repeatRate) => b.InvokeRepeating(method, time, repeatRate))
            .Method("CancelInvoke", (MonoBehaviour b) => b.CancelInvoke())
            .Method("CancelInvoke", (MonoBehaviour b, string method) => b.CancelInvoke(method))
            .Method("IsInvoking", (MonoBehaviour b) => b.IsInvoking())
            .Method("IsInvoking", (MonoBehaviour b, string method) => b.IsInvoking(method));
        ScriptTypes.Expose<MonoBehaviour>(lua, "MonoBehaviour");
    }
}
