/*
 * Binds scene loading to Lua: the LoadSceneMode enum, the AsyncOperation type with its progress
 * and activation controls, and the static SceneManager calls.
 */
using Ashgrove.Engine;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class SceneManagerLua
{
    public static void Register(LuaState lua)
    {
        lua.Enum<LoadSceneMode>("LoadSceneMode");
        // Scripts can poll isDone and progress but not set them; priority and allowSceneActivation
        // are writable.
        lua.Class<AsyncOperation>("AsyncOperation")
            .Property("isDone", o => o.isDone)
            .Property("progress", o => o.progress)
            .Property("priority", o => o.priority, (o, v) => o.priority = v)
            .Property("allowSceneActivation", o => o.allowSceneActivation, (o, v) => o.allowSceneActivation = v);
        // The one-argument loads leave the mode to the engine, while the two-argument forms pass
        // the script's LoadSceneMode.
        lua.StaticClass(typeof(SceneManager), "SceneManager")
            .Static("LoadScene", (string name) => SceneManager.LoadScene(name))
            .Static("LoadScene", (string name, LoadSceneMode mode) => SceneManager.LoadScene(name, mode))
            .Static("LoadSceneAsync", (string name) => SceneManager.LoadSceneAsync(name))
            .Static("LoadSceneAsync", (string name, LoadSceneMode mode) => SceneManager.LoadSceneAsync(name, mode))
            .Static("GetActiveScene", () => SceneManager.GetActiveScene())
            .StaticProperty("sceneCount", () => SceneManager.sceneCount);
    }
}
