using Ashgrove.Engine.Assets;
using Raylib_cs;
using Texture2D = Ashgrove.Engine.Assets.Texture2D;

namespace Ashgrove.Engine.Raylib.Rendering;

/// <summary>
/// GL textures for engine textures, made on first use and uploaded again when a texture's
/// revision moves. Textures whose asset was destroyed or collected are freed once a second.
/// Main thread only (the GL context lives there).
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int GlTextureMinFilter = 0x2801;
    private const int GlTextureMagFilter = 0x2800;
    private const int GlTextureWrapS = 0x2802;
    private const int GlTextureWrapT = 0x2803;
    private const int GlNearest = 0x2600;
    private const int GlLinear = 0x2601;
    private const int GlRepeat = 0x2901;
    private const int GlClampToEdge = 0x812F;

    private readonly List<(WeakReference<Texture> Owner, GpuTexture Gpu)> live = new();
    private int frame;

    public int Count => live.Count;

    /// <summary>The GL id to sample for <paramref name="texture"/>; rlgl's white texture for none.</summary>
    public uint Get(Texture? texture)
    {
        if (texture is not Texture2D t || t.IsDestroyed) return Rlgl.GetTextureIdDefault();
        if (t.nativeHandle is GpuTexture g && g.id != 0)
        {
            if (g.revision != t.revision || g.width != t.width || g.height != t.height) Upload(t, g);
            else if (g.filter != t.filterMode || g.wrap != t.wrapMode) Parameters(t, g);
            return g.id;
        }
        var gpu = new GpuTexture();
        Upload(t, gpu);
        t.nativeHandle = gpu;
        live.Add((new WeakReference<Texture>(t), gpu));
        return gpu.id;
    }

    private static void Upload(Texture2D t, GpuTexture g)
    {
        var pixels = t.GetPixels32();
        fixed (Color32* p = pixels)
        {
            if (g.id != 0 && g.width == t.width && g.height == t.height)
            {
                Rlgl.UpdateTexture(g.id, 0, 0, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, p);
            }
            else
            {
                if (g.id != 0) Rlgl.UnloadTexture(g.id);
                // Rows go up bottom first, so texture coordinate v = 0 is the image's bottom row, as the engine's UVs expect.
                g.id = Rlgl.LoadTexture(p, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, 1);
                g.width = t.width;
                g.height = t.height;
            }
        }
        g.revision = t.revision;
        Parameters(t, g);
    }

    private static void Parameters(Texture t, GpuTexture g)
    {
        SetParameters(g.id, t.filterMode, t.wrapMode);
        g.filter = t.filterMode;
        g.wrap = t.wrapMode;
    }

    public static void SetParameters(uint id, FilterMode filterMode, TextureWrapMode wrapMode)
    {
        int filter = filterMode == FilterMode.Point ? GlNearest : GlLinear;
        int wrap = wrapMode == TextureWrapMode.Repeat ? GlRepeat : GlClampToEdge;
        Rlgl.TextureParameters(id, GlTextureMinFilter, filter);
        Rlgl.TextureParameters(id, GlTextureMagFilter, filter);
        Rlgl.TextureParameters(id, GlTextureWrapS, wrap);
        Rlgl.TextureParameters(id, GlTextureWrapT, wrap);
    }

    /// <summary>Once per frame: every 60th frame frees textures of destroyed or collected assets.</summary>
    public void Collect()
    {
        if (++frame % 60 != 0) return;
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var (owner, gpu) = live[i];
            bool gone = !owner.TryGetTarget(out var t) || t.IsDestroyed || !ReferenceEquals(t.nativeHandle, gpu);
            if (!gone) continue;
            Free(gpu);
            if (t is not null && ReferenceEquals(t.nativeHandle, gpu)) t.nativeHandle = null;
            live[i] = live[^1];
            live.RemoveAt(live.Count - 1);
        }
    }

    private static void Free(GpuTexture gpu)
    {
        if (gpu.id != 0) Rlgl.UnloadTexture(gpu.id);
        gpu.id = 0;
    }

    public void Dispose()
    {
        foreach (var (owner, gpu) in live)
        {
            Free(gpu);
            if (owner.TryGetTarget(out var t) && ReferenceEquals(t.nativeHandle, gpu)) t.nativeHandle = null;
        }
        live.Clear();
    }
}
