using Ashgrove.Engine;
using Ashgrove.Engine.UI;
using Ashgrove.Lua;
using Ashgrove.Shell.Script;
using Ashgrove.Shell.Update;

namespace Ashgrove.Shell.Tests.Script;

/// <summary>
/// The code of docs/lua-binding.md, compiled: each block of the page stands here line for line
/// (BindingDocTests checks that), so the page cannot drift from the binding's real API.
/// </summary>
internal static class BindingDocExamples
{
    public static void State(byte[] bytes)
    {
        using var lua = new LuaState();            // main thread owns it
        lua.LogError = msg => Log.Error(msg);      // script errors (with traceback) and refused calls
        lua.DoString("x = 1", "boot");             // results: null / the value / object?[] when several
        lua.DoBuffer(bytes, "auto_update");        // source or luac5.3 output ("bt")
        LuaFunction? f = lua.LoadBuffer(bytes, "m");
        lua.SetModuleLoader(name => LuaFilePicker.Load(name));   // the only source for require
        lua.ReleasePendingRefs();                  // once per frame
        f?.Dispose();
    }

    public static Action<int> Delegates(LuaState lua, LuaFunction fn)
    {
        lua.RegisterDelegate<Action<float>>(fn => fn.Call);
        lua.RegisterDelegate<Func<float, float, float, float, float>>(fn => fn.Invoke<float, float, float, float, float>);
        Action<int> a = fn.Call<int>;              // or fn.ToDelegate<Action<int>>()
        return a;
    }

    public static void Register(LuaState lua) =>
        lua.Class<UpdaterHander>("UpdaterHander")
           .Constructor(() => new UpdaterHander())                 // UpdaterHander()
           .Method("handleProgressUI", (UpdaterHander h, Updater.UpdateStage s, float p, string t) => h.handleProgressUI(s, p, t))
           .Property("Progress", h => h.Progress, (h, v) => h.Progress = v)   // read/write
           .Property("AverageList", h => h.AverageList)                     // read only
           .WriteOnly("onUpdateStageChanged", (UpdaterHander h, Action<Updater.UpdateStage>? cb) => h.onUpdateStageChanged = cb)
           .StaticProperty("MAX_AVERAGE_COUNT", () => UpdaterHander.MAX_AVERAGE_COUNT);

    public static void Statics(LuaState lua)
    {
        lua.Class<Image>("Image").Base<MaskableGraphic>();                // base members found on Image
        lua.StaticClass(typeof(GUtility), "GUtility")                   // static classes
           .Static("HashString", (string s) => GUtility.HashString(s))
           .StaticProperty("serverTimeOffset", () => GUtility.serverTimeOffset, v => GUtility.serverTimeOffset = v);
        lua.Enum<Updater.UpdateStage>("Updater.UpdateStage");          // nested: a table inside Updater
        lua.SetAliveCheck<EngineObject>(o => !o.IsDestroyed);          // destroyed objects read as missing
    }

    public static void Values(LuaState lua)
    {
        lua.Class<Color>("Color")
           .Constructor((float r, float g, float b, float a) => new Color(r, g, b, a))
           .Field("r", c => c.r, (ref Color c, float v) => c.r = v)
           .Operator(LuaMetaMethod.Mul, (Color c, float k) => c * k);
    }

    public static object? Threads(LuaState lua, LuaFunction fn, int arg)
    {
        LuaThread t = lua.NewThread(fn);
        LuaThreadStatus s = t.Resume(arg);       // Suspended, Finished or Failed (error logged with traceback)
        object? waitedFor = t.Result;            // what it yielded: null / value / object?[]
        return s == LuaThreadStatus.Failed ? null : waitedFor;
    }
}
