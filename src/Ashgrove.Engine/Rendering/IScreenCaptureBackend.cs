using Ashgrove.Engine.Assets;

namespace Ashgrove.Engine.Rendering;

/// <summary>Implemented by the window: reads back what it drew.</summary>
public interface IScreenCaptureBackend
{
    /// <summary>
    /// The pixels of the last frame drawn, screen-sized, rows from the bottom up; null when
    /// nothing was drawn yet. Called on the main thread after the frame was rendered.
    /// </summary>
    Texture2D? ReadScreen();
}
