/*
 * Binds the bridge's bottom layer to Lua, each entry a lambda that forwards to the instance it is
 * called on. The calls are virtual, so on the component made by NativeExtension.instance the
 * overrides of the derived classes run.
 */
using Ashgrove.Engine;
using Ashgrove.Lua;
using Ashgrove.Shell.Script;

namespace Ashgrove.Shell.Platform;

/// <summary>The members of the bridge's bottom layer that scripts call on the instance.</summary>
public static class NativeExtensionBaseLua
{
    public static void Register(LuaState lua)
    {
        // TryCallNative is bound twice so that scripts may leave out the argument table; null then
        // stands for it. The action queue is not bound here.
        lua.Class<NativeExtensionBase>("NativeExtensionBase")
            .Base<Behaviour>()
            .Method("IsFunc", (NativeExtensionBase n, string funcName) => n.IsFunc(funcName))
            .Method("TryCallNative", (NativeExtensionBase n, string method) => n.TryCallNative(method, null))
            .Method("TryCallNative", (NativeExtensionBase n, string method, object?[]? args) => n.TryCallNative(method, args))
            .Method("GetValueNative", (NativeExtensionBase n, string name) => n.GetValueNative(name))
            .Method("isFuncNative", (NativeExtensionBase n, string name) => n.isFuncNative(name))
            .Method("GetMacByNetworkInterface", (NativeExtensionBase n) => n.GetMacByNetworkInterface())
            .Method("InitSDKS", (NativeExtensionBase n, Action? finish) => n.InitSDKS(finish));
        ScriptTypes.Expose<NativeExtensionBase>(lua, "NativeExtensionBase");
    }
}
