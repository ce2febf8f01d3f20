using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.Rendering;
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script;

/// <summary>
/// The arrays, lists and dictionaries that registered members pass to and from scripts. The native
/// build cannot make their converters on first use, so each is listed here; the JIT build would
/// make the same ones itself. A test checks that no member uses one missing here.
/// </summary>
public static class LuaShapeAdapters
{
    public static void Register(LuaState lua)
    {
        ArgumentNullException.ThrowIfNull(lua);

        // arrays (a list also registers its element's array, which it is read through)
        lua.RegisterArray<string>();
        lua.RegisterArray<object>(); // NativeExtension.TryCall's arguments
        lua.RegisterArray<int>();
        lua.RegisterArray<float>();
        lua.RegisterArray<Vector3>();
        lua.RegisterArray<EngineObject>();
        lua.RegisterArray<GameObject>();
        lua.RegisterArray<Camera>();
        lua.RegisterArray<Toggle>();

        // lists
        lua.RegisterList<string>();
        lua.RegisterList<int>();
        lua.RegisterList<Vector3>();
        lua.RegisterList<Camera>();
        lua.RegisterList<GameObject>();
        lua.RegisterList<Dropdown.OptionData>();

        // dictionaries
        lua.RegisterDictionary<string, object>();
        lua.RegisterDictionary<string, string>();
        lua.RegisterDictionary<int, object>();
    }
}
