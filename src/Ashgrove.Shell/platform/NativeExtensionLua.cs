/*
 * Binds the static side of the bridge to Lua, so that scripts can call the plugin without holding
 * the component. Each static entry goes through NativeExtension.instance, whose first use creates
 * the "Receiver" object.
 */
using Ashgrove.Lua;
using Ashgrove.Shell.Script;

namespace Ashgrove.Shell.Platform;

/// <summary>The bridge's entry points for scripts: calls by method name, fixed values and the instance.</summary>
public static class NativeExtensionLua
{
    public static void Register(LuaState lua)
    {
        // The short TryCall passes null arguments: "GetLanguage" works that way, while
        // "StartIntent" throws because argument 1 is missing. IsFunc here answers a plain bool
        // through isFuncNative.
        lua.Class<NativeExtension>("NativeExtension")
            .Base<NativeExtensionBase>()
            .Static("TryCall", (string method) => NativeExtension.TryCall(method, null))
            .Static("TryCall", (string method, object?[]? args) => NativeExtension.TryCall(method, args))
            .Static("GetValue", (string name) => NativeExtension.GetValue(name))
            .Static("IsFunc", (string funcName) => NativeExtension.IsFunc(funcName))
            .Method("TryCallNative", (NativeExtension n, string method) => n.TryCallNative(method, null))
            .Method("TryCallNative", (NativeExtension n, string method, object?[]? args) => n.TryCallNative(method, args))
            .Method("isFuncNative", (NativeExtension n, string name) => n.isFuncNative(name))
            .StaticProperty("instance", () => NativeExtension.instance);
        ScriptTypes.Expose<NativeExtension>(lua, "NativeExtension");
    }
}
