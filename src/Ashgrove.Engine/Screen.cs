namespace Ashgrove.Engine;

/// <summary>The drawing surface in pixels; the window backend keeps it current.</summary>
public static class Screen
{
    private static State S => EngineWorld.Current.screen;

    public static int width
    {
        get => S.width;
        set => S.width = value;
    }

    public static int height
    {
        get => S.height;
        set => S.height = value;
    }

    public static float dpi
    {
        get => S.dpi;
        set => S.dpi = value;
    }

    public static bool fullScreen
    {
        get => S.fullScreen;
        set => S.fullScreen = value;
    }

    /// <summary>The area not covered by notches or rounded corners, in pixels, origin bottom-left.</summary>
    public static Rect safeArea
    {
        get => S.safeAreaOverride ?? new Rect(0, 0, S.width, S.height);
        set => S.safeAreaOverride = value;
    }

    public static int sleepTimeout
    {
        get => S.sleepTimeout;
        set => S.sleepTimeout = value;
    }

    /// <summary>One world's screen.</summary>
    internal sealed class State
    {
        internal int width = 1280;
        internal int height = 720;
        internal float dpi = 96f;
        internal bool fullScreen;
        internal int sleepTimeout = -1;
        internal Rect? safeAreaOverride;
    }
}
