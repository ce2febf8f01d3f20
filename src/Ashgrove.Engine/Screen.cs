namespace Ashgrove.Engine;

/// <summary>The drawing surface in pixels; the window backend keeps it current.</summary>
public static class Screen
{
    public static int width { get; set; } = 1280;

    public static int height { get; set; } = 720;

    public static float dpi { get; set; } = 96f;

    public static bool fullScreen { get; set; }

    /// <summary>The area not covered by notches or rounded corners, in pixels, origin bottom-left.</summary>
    public static Rect safeArea
    {
        get => safeAreaOverride ?? new Rect(0, 0, width, height);
        set => safeAreaOverride = value;
    }

    public static int sleepTimeout { get; set; } = -1;

    private static Rect? safeAreaOverride;

    internal static void Reset()
    {
        width = 1280;
        height = 720;
        dpi = 96f;
        fullScreen = false;
        safeAreaOverride = null;
    }
}
