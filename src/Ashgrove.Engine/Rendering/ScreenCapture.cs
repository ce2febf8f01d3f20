using Ashgrove.Engine.Assets;

namespace Ashgrove.Engine.Rendering;

/// <summary>
/// Screenshots of what the window drew. Call <see cref="CaptureScreenshotAsTexture"/> after the
/// frame was rendered (in a routine after a wait for the end of the frame); a file requested with
/// <see cref="CaptureScreenshot"/> is written at the end of the current frame.
/// </summary>
public static class ScreenCapture
{
    private static State S => EngineWorld.Current.capture;

    /// <summary>The window's read-back; none in headless runs.</summary>
    public static IScreenCaptureBackend? backend
    {
        get => S.backend;
        set => S.backend = value;
    }

    /// <summary>
    /// The screen as a new texture. Without a window nothing is drawn, so the capture is what an
    /// empty frame would show: the screen size filled with the main camera's background colour
    /// (black without a camera), opaque.
    /// </summary>
    public static Texture2D CaptureScreenshotAsTexture()
    {
        var shot = backend?.ReadScreen();
        if (shot != null) return shot;
        var bg = Camera.main?.backgroundColor ?? Color.black;
        bg.a = 1f;
        var pixels = new Color32[Math.Max(1, Screen.width) * Math.Max(1, Screen.height)];
        Array.Fill(pixels, (Color32)bg);
        return new Texture2D(Math.Max(1, Screen.width), Math.Max(1, Screen.height), pixels) { name = "Screenshot" };
    }

    /// <summary>
    /// Writes the screen as a PNG file at the end of this frame. A relative path is taken inside
    /// the persistent data folder. A failure is logged.
    /// </summary>
    public static void CaptureScreenshot(string filename)
    {
        ArgumentException.ThrowIfNullOrEmpty(filename);
        S.Pending.Add(Path.IsPathRooted(filename) ? filename : Path.Combine(Application.persistentDataPath, filename));
    }

    internal static void WritePending()
    {
        if (S.Pending.Count == 0) return;
        var shot = CaptureScreenshotAsTexture();
        byte[] png = PngCodec.Encode(shot);
        foreach (var path in S.Pending)
        {
            try
            {
                AtomicFile.WriteAllBytes(path, png);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error($"Screenshot could not be written to {path}: {e.Message}");
            }
        }
        S.Pending.Clear();
    }

    /// <summary>One world's read-back and the screenshots requested in its frame.</summary>
    internal sealed class State
    {
        internal readonly List<string> Pending = new();
        internal IScreenCaptureBackend? backend;
    }
}
