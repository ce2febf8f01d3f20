namespace Ashgrove.Engine;

/// <summary>
/// The one place where a host's thread sleeps: waiting for its next frame, or for work on
/// other threads while it steps frames. Everything else on the main thread waits in a routine.
/// </summary>
public static class FramePacing
{
    public static void Wait(TimeSpan time)
    {
        if (time <= TimeSpan.Zero) return;
#pragma warning disable RS0030 // the pacing place itself
        Thread.Sleep(time);
#pragma warning restore RS0030
    }
}
