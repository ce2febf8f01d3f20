namespace Ashgrove.Engine.Raylib.Rendering;

/// <summary>What the window keeps in a texture's native handle: the GL texture and what it was made from.</summary>
internal sealed class GpuTexture
{
    public uint id;
    public int width;
    public int height;
    public int revision;
    public Assets.FilterMode filter;
    public Assets.TextureWrapMode wrap;
}
