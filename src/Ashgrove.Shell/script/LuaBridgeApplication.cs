using Ashgrove.Engine;

namespace Ashgrove.Shell.Script;

/// <summary>A bridge that also forwards every frame (with the frame time) and the application's focus, pause and quit.</summary>
public class LuaBridgeApplication : LuaBridgeBase
{
    protected override void Update() => CallLuaBindFunc((int)LuaBridgeFunc.Tick, Time.deltaTime);

    protected override void OnApplicationFocus(bool hasFocus) => CallLuaBindFunc((int)LuaBridgeFunc.AppFocus, hasFocus);

    protected override void OnApplicationPause(bool pauseStatus) => CallLuaBindFunc((int)LuaBridgeFunc.AppPause, pauseStatus);

    protected override void OnApplicationQuit() => CallLuaBindFunc((int)LuaBridgeFunc.AppQuit);
}
