namespace Ashgrove.Engine;

/// <summary>
/// The engine's clocks. The game clock and frame time are scaled by <see cref="timeScale"/>;
/// the unscaled clock and the real time since start-up are not.
/// </summary>
public static class Time
{
    /// <summary>Frame time is capped so that a long stall does not fling objects across the map.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    public static float time { get; private set; }

    public static float deltaTime { get; private set; }

    public static float unscaledTime { get; private set; }

    public static float unscaledDeltaTime { get; private set; }

    public static float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;

    public static double realtimeSinceStartupAsDouble { get; private set; }

    public static double timeAsDouble { get; private set; }

    public static int frameCount { get; private set; }

    public static float timeScale
    {
        get => scale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be a non-negative number");
            scale = value;
        }
    }

    private static float scale = 1f;
    private static double unscaledTotal;

    /// <summary>Advances the clocks by one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    internal static void Advance(double realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        realtimeSinceStartupAsDouble += realDelta;
        float frame = (float)Math.Min(realDelta, MaximumDeltaTime);
        unscaledDeltaTime = frame;
        unscaledTotal += frame;
        unscaledTime = (float)unscaledTotal;
        deltaTime = frame * scale;
        timeAsDouble += deltaTime;
        time = (float)timeAsDouble;
        frameCount++;
    }

    internal static void Reset()
    {
        time = 0;
        deltaTime = 0;
        unscaledTime = 0;
        unscaledDeltaTime = 0;
        unscaledTotal = 0;
        realtimeSinceStartupAsDouble = 0;
        timeAsDouble = 0;
        frameCount = 0;
        scale = 1f;
    }
}
