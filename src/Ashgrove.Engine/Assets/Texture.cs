namespace Ashgrove.Engine.Assets;

/// <summary>Base of images the renderer can draw.</summary>
public abstract class Texture : EngineObject
{
    public abstract int width { get; }

    public abstract int height { get; }

    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Bumped whenever pixels change, so that the window backend knows to upload them again.</summary>
    public int revision { get; protected set; }

    /// <summary>The window backend's GPU handle for this texture (opaque to the engine).</summary>
    public object? nativeHandle { get; set; }
}
