namespace Ashgrove.Shell.Script;

/// <summary>The slot of each forwarded callback in a bridge component.</summary>
public enum LuaBridgeFunc
{
    Begin = 0,
    Destroy = 1,
    Tick = 2,
    AppFocus = 3,
    AppPause = 4,
    AppQuit = 5,
    BeginDrag = 6,
    Drag = 7,
    EndDrag = 8,
    OnAnimatorStateEnter = 9,
    OnAnimatorStateExit = 10,
    Max = 11,
}
