using Raylib_cs;

namespace Ashgrove.Engine.Raylib.Rendering;

/// <summary>
/// The GL switches the window flips between draws. Each change first sends rlgl's gathered
/// geometry, which must still be drawn under the old state.
/// </summary>
internal sealed class RenderState
{
    // The engine's front faces wind clockwise as seen on screen; GL calls counter-clockwise
    // faces front, so the faces to drop are the ones GL calls front.
    private const int CullGlFrontFaces = 0;

    private bool depthTest;
    private bool depthWrite = true;
    private bool culling = true;
    private BlendMode blend = BlendMode.Alpha;

    /// <summary>Forgets what is known, after code outside this class touched GL (start of a frame).</summary>
    public void Reset()
    {
        Quads.Flush();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullGlFrontFaces);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        depthTest = false;
        depthWrite = true;
        culling = true;
        blend = BlendMode.Alpha;
    }

    public void DepthTest(bool on)
    {
        if (depthTest == on) return;
        Quads.Flush();
        if (on) Rlgl.EnableDepthTest();
        else Rlgl.DisableDepthTest();
        depthTest = on;
    }

    public void DepthWrite(bool on)
    {
        if (depthWrite == on) return;
        Quads.Flush();
        if (on) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
        depthWrite = on;
    }

    public void Culling(bool on)
    {
        if (culling == on) return;
        Quads.Flush();
        if (on) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
        culling = on;
    }

    public void Blend(BlendMode mode)
    {
        if (blend == mode) return;
        Rlgl.SetBlendMode(mode);
        blend = mode;
    }
}
