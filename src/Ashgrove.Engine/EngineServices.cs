using Ashgrove.Engine.Audio;
using Ashgrove.Engine.Rendering;
using Ashgrove.Engine.UI;

namespace Ashgrove.Engine;

/// <summary>What a host plugs into its world. Everything left null works without a device: headless drawing, an in-memory clipboard, silent audio, fixed-width glyphs.</summary>
public sealed class EngineServices
{
    /// <summary>Input polling and drawing.</summary>
    public IEngineBackend? Backend { get; init; }

    public IClipboardBackend? Clipboard { get; init; }

    public IScreenCaptureBackend? ScreenCapture { get; init; }

    public IAudioBackend? Audio { get; init; }

    public IFontMetrics? Fonts { get; init; }
}
