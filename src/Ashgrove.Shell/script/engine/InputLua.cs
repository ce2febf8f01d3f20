/*
 * Binds the engine's static Input class to Lua for polling the mouse and keyboard. The properties
 * are getter lambdas, so each script read asks Input again instead of seeing a value captured at
 * registration, and none can be assigned. Key queries take a KeyCode, mouse queries a plain
 * integer button.
 */
using Ashgrove.Engine;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class InputLua
{
    public static void Register(LuaState lua) =>
        lua.StaticClass(typeof(Input), "Input")
            .StaticProperty("mousePosition", () => Input.mousePosition)
            .StaticProperty("mouseScrollDelta", () => Input.mouseScrollDelta)
            .StaticProperty("inputString", () => Input.inputString)
            .StaticProperty("anyKey", () => Input.anyKey)
            .StaticProperty("anyKeyDown", () => Input.anyKeyDown)
            .Static("GetKey", (KeyCode k) => Input.GetKey(k))
            .Static("GetKeyDown", (KeyCode k) => Input.GetKeyDown(k))
            .Static("GetKeyUp", (KeyCode k) => Input.GetKeyUp(k))
            .Static("GetMouseButton", (int b) => Input.GetMouseButton(b))
            .Static("GetMouseButtonDown", (int b) => Input.GetMouseButtonDown(b))
            .Static("GetMouseButtonUp", (int b) => Input.GetMouseButtonUp(b));
}
