using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Audio;
using Ashgrove.Lua;
using Ashgrove.Shell.Script;

namespace Ashgrove.Shell.Resource;

/// <summary>
/// Scripts' view of the loading facade: Load (with or without a type), LoadMulti, LoadSceneSync,
/// LoadScene and UnloadUnusedAssets. A type is given as a class table (<c>Sprite</c>) or its name.
/// </summary>
public static class XResLua
{
    // Asset classes scripts may ask for by name; component classes come from ScriptTypes.
    private static readonly Dictionary<string, Type> AssetTypes = new()
    {
        ["Object"] = typeof(EngineObject),
        ["GameObject"] = typeof(GameObject),
        ["Sprite"] = typeof(Sprite),
        ["Texture2D"] = typeof(Texture2D),
        ["TextAsset"] = typeof(TextAsset),
        ["AudioClip"] = typeof(AudioClip),
        ["ScriptableObject"] = typeof(ScriptableObject),
    };

    /// <summary>Registered after the engine classes, whose class tables it marks with their names.</summary>
    public static void Register(LuaState lua)
    {
        foreach (var name in AssetTypes.Keys)
        {
            using var globals = lua.Globals;
            if (globals.RawGet<object>(name) is LuaTable table)
            {
                using (table) table.RawSet(ScriptTypes.TypeNameKey, name);
            }
        }
        lua.StaticClass(typeof(XRes), "XRes")
            .Static("Load", (string path, Action<EngineObject?> callback) => XRes.Load(path, callback))
            .Static("Load", (string path, LuaTable type, Action<EngineObject?> callback) => XRes.Load(path, TypeOf(type), callback))
            .Static("Load", (string path, string type, Action<EngineObject?> callback) => XRes.Load(path, TypeNamed(type), callback))
            .Static("LoadMulti", (string[] paths, Action<EngineObject?[]> callback) => XRes.LoadMulti(paths, callback))
            .Static("LoadSceneSync", (string name) => XRes.LoadSceneSync(name))
            .Static("LoadScene", (string name, Action<bool> callback) => XRes.LoadScene(name, callback))
            .Static("UnloadUnusedAssets", () => XRes.UnloadUnusedAssets());
    }

    private static Type TypeOf(LuaTable table)
    {
        var name = table.RawGet<object>(ScriptTypes.TypeNameKey) as string;
        if (name == null) throw new LuaException("XRes.Load: the type must be a class table or a class name");
        return TypeNamed(name);
    }

    private static Type TypeNamed(string name) =>
        AssetTypes.GetValueOrDefault(name) ?? ScriptTypes.FromName(name)
        ?? throw new LuaException($"XRes.Load: {name} is not a type scripts can load");
}
