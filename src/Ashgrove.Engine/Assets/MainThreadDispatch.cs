namespace Ashgrove.Engine.Assets;

/// <summary>
/// Runs completions on the main thread in a frame after the one that started the work, and
/// drops them when the engine was reset in between (a test's late transfer must not reach the next test).
/// </summary>
internal static class MainThreadDispatch
{
    private static int generation;

    public static int Generation => Volatile.Read(ref generation);

    internal static void OnReset() => Interlocked.Increment(ref generation);

    /// <summary>From the main thread: runs <paramref name="action"/> in a later frame than <paramref name="startFrame"/>.</summary>
    public static void RunAfter(int startFrame, Action action)
    {
        int gen = Generation;
        void Step()
        {
            if (gen != Generation) return;
            if (Time.frameCount <= startFrame) EngineLoop.Schedule(Step);
            else action();
        }
        EngineLoop.Schedule(Step);
    }

    /// <summary>From any thread: hands <paramref name="action"/> to the main thread, in a later frame than <paramref name="startFrame"/>.</summary>
    public static void PostAfter(int startFrame, int startGeneration, Action action)
    {
        EngineLoop.Post(() =>
        {
            if (startGeneration != Generation) return;
            if (Time.frameCount <= startFrame) RunAfter(startFrame, action);
            else action();
        });
    }
}
