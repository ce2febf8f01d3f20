/*
 * Publishes the engine's application facts and a few controls to scripts as a static Application
 * table, along with the enum used for network reachability. Nothing is cached: every property is a
 * lambda that asks the engine again on each read, so values such as isFocused follow the running
 * program.
 */
using Ashgrove.Lua;
using Application = Ashgrove.Engine.Application;

namespace Ashgrove.Shell.Script.Engine;

public static class ApplicationLua
{
    public static void Register(LuaState lua)
    {
        // This is the type that internetReachability returns, registered so scripts can compare
        // the result with named values.
        lua.Enum<Ashgrove.Engine.NetworkReachability>("NetworkReachability");
        // Only targetFrameRate and runInBackground are given setters, which change the engine's
        // setting for the whole process; the other properties are read-only to scripts.
        lua.StaticClass(typeof(Application), "Application")
            .StaticProperty("platform", () => Application.platform)
            .StaticProperty("isMobilePlatform", () => Application.isMobilePlatform)
            .StaticProperty("isEditor", () => Application.isEditor)
            .StaticProperty("isPlaying", () => Application.isPlaying)
            .StaticProperty("isFocused", () => Application.isFocused)
            .StaticProperty("internetReachability", () => Application.internetReachability)
            .StaticProperty("systemLanguage", () => Application.systemLanguage)
            .StaticProperty("productName", () => Application.productName)
            .StaticProperty("identifier", () => Application.identifier)
            .StaticProperty("version", () => Application.version)
            .StaticProperty("persistentDataPath", () => Application.persistentDataPath)
            .StaticProperty("streamingAssetsPath", () => Application.streamingAssetsPath)
            .StaticProperty("dataPath", () => Application.dataPath)
            .StaticProperty("targetFrameRate", () => Application.targetFrameRate, v => Application.targetFrameRate = v)
            .StaticProperty("runInBackground", () => Application.runInBackground, v => Application.runInBackground = v)
            .Static("Quit", () => Application.Quit())
            .Static("OpenURL", (string url) => Application.OpenURL(url));
    }
}
