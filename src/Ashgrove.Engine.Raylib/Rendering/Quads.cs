using System.Numerics;
using Raylib_cs;

namespace Ashgrove.Engine.Raylib.Rendering;

/// <summary>
/// Immediate-mode geometry through rlgl's batch. Everything goes in as quads: rlgl keeps one
/// texture per run of quads, and a triangle is a quad whose last corner repeats.
/// </summary>
internal static class Quads
{
    public static void Begin(uint texture)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
    }

    public static void End() => Rlgl.End();

    public static void Vertex(Vector3 p, Vector2 uv, Color32 c)
    {
        Rlgl.Color4ub(c.r, c.g, c.b, c.a);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        Vertex(a, uvMin, color);
        Vertex(b, new Vector2(uvMax.X, uvMin.Y), color);
        Vertex(c, uvMax, color);
        Vertex(d, new Vector2(uvMin.X, uvMax.Y), color);
    }

    /// <summary>Sends what rlgl has gathered, so that GL state can change under the next draws.</summary>
    public static void Flush() => Rlgl.DrawRenderBatchActive();
}
