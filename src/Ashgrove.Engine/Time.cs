namespace Ashgrove.Engine;

/// <summary>
/// The engine's clocks. The game clock and frame time are scaled by <see cref="timeScale"/>;
/// the unscaled clock and the real time since start-up are not.
/// </summary>
public static class Time
{
    /// <summary>Frame time is capped so that a long stall does not fling objects across the map.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private static State S => EngineWorld.Current.time;

    public static float time => S.time;

    public static float deltaTime => S.deltaTime;

    public static float unscaledTime => S.unscaledTime;

    public static float unscaledDeltaTime => S.unscaledDeltaTime;

    public static float realtimeSinceStartup => (float)S.realtimeSinceStartup;

    public static double realtimeSinceStartupAsDouble => S.realtimeSinceStartup;

    public static double timeAsDouble => S.timeAsDouble;

    public static int frameCount => S.frameCount;

    public static float timeScale
    {
        get => S.scale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be a non-negative number");
            S.scale = value;
        }
    }

    /// <summary>Advances the clocks by one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    internal static void Advance(double realDelta)
    {
        var s = S;
        if (realDelta < 0) realDelta = 0;
        s.realtimeSinceStartup += realDelta;
        float frame = (float)Math.Min(realDelta, MaximumDeltaTime);
        s.unscaledDeltaTime = frame;
        s.unscaledTotal += frame;
        s.unscaledTime = (float)s.unscaledTotal;
        s.deltaTime = frame * s.scale;
        s.timeAsDouble += s.deltaTime;
        s.time = (float)s.timeAsDouble;
        s.frameCount++;
    }

    /// <summary>One world's clocks.</summary>
    internal sealed class State
    {
        internal float time;
        internal float deltaTime;
        internal float unscaledTime;
        internal float unscaledDeltaTime;
        internal double realtimeSinceStartup;
        internal double timeAsDouble;
        internal int frameCount;
        internal float scale = 1f;
        internal double unscaledTotal;
    }
}
