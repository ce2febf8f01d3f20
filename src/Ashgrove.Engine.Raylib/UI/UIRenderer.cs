/*
 * Replays the canvas draw lists, then the GUI list, as batched quads through rlgl. Draw sets the
 * viewport, projection and fixed state and runs DrawList per list; DrawList calls Apply before it
 * queues a command's vertices. Apply compares the command with the current* fields, which mirror
 * what GL was last told, and issues calls only for differences. Draw resets those fields first,
 * since other code may change GL between frames. Quads.Flush has to precede a state change, or
 * geometry already queued would be drawn with the new state.
 */
using System.Numerics;
using Ashgrove.Engine.Raylib.Native;
using Ashgrove.Engine.Raylib.Rendering;
using Ashgrove.Engine.Raylib.Fonts;
using Ashgrove.Engine.UI;
using Raylib_cs;

namespace Ashgrove.Engine.Raylib.UI;

/// <summary>
/// Draws the canvases' draw lists over the world, lowest sorting order first: textured
/// triangles with vertex colours in screen pixels (origin bottom-left), the stencil test and
/// write of each command (masks and inverted images), and clip rectangles as scissors. The
/// immediate-mode GUI's draw list comes last, over every canvas.
/// </summary>
internal sealed class UIRenderer
{
    private readonly TextureCache textures;
    /// <summary>
    /// When null, commands that carry a font take their texture from the texture cache like the
    /// others.
    /// </summary>
    private readonly GlyphAtlas? atlas;
    private readonly RenderState state;
    private UIStencilState currentStencil;
    private ColorWriteMask currentChannels;
    private bool clipOn;
    private (int X, int Y, int W, int H) currentClip;

    public UIRenderer(TextureCache textures, GlyphAtlas? atlas, RenderState state)
    {
        this.textures = textures;
        this.atlas = atlas;
        this.state = state;
    }

    public void Draw(int width, int height)
    {
        var lists = UISystem.DrawLists;
        var gui = GUI.drawList;
        // Besides skipping empty frames, this keeps a zero width or height away from the divisions
        // in Ortho.
        if ((lists.Count == 0 && gui.commandCount == 0) || width <= 0 || height <= 0) return;
        Quads.Flush();
        Rlgl.Viewport(0, 0, width, height);
        state.DepthTest(false);
        state.DepthWrite(false);
        state.Culling(false);
        state.Blend(BlendMode.Alpha);
        Rlgl.SetMatrixProjection(Ortho(width, height));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        atlas?.Upload();
        Rlgl.DisableScissorTest();
        clipOn = false;
        Gl.Disable(Gl.StencilTest);
        // These must agree with GL, because Apply skips calls for equal values. No colour mask
        // call is made here: the code relies on every channel being writable on entry, as the end
        // of Draw leaves it.
        currentStencil = UIStencilState.None;
        currentChannels = ColorWriteMask.All;
        for (int i = 0; i < lists.Count; i++) DrawList(lists[i]);
        if (gui.commandCount > 0) DrawList(gui);
        // The last commands' quads must go out under their own stencil, channel and clip state
        // before it is reset.
        Quads.Flush();
        Gl.Disable(Gl.StencilTest);
        Gl.StencilMask(0xFF);
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableScissorTest();
        state.DepthWrite(true);
    }

    // GL's orthographic matrix for x in [0, width], y in [0, height], in Raylib's column-vector layout.
    private static Matrix4x4 Ortho(int width, int height) => new(
        2f / width, 0, 0, -1,
        0, 2f / height, 0, -1,
        0, 0, -1, 0,
        0, 0, 0, 1);

    private void DrawList(CanvasDrawList list)
    {
        // Every canvas starts with no mask written.
        Quads.Flush();
        // A stencil clear honours the write mask, so all eight bits are opened first.
        Gl.StencilMask(0xFF);
        Gl.ClearStencil(0);
        Gl.Clear(Gl.StencilBufferBit);
        // Puts the tracked mask back, since Apply won't set it again if the next command's stencil
        // state equals the current one.
        Gl.StencilMask((uint)currentStencil.writeMask);
        var commands = list.Commands;
        var indices = list.Indices;
        var vertices = list.Vertices;
        for (int c = 0; c < commands.Length; c++)
        {
            ref readonly var cmd = ref commands[c];
            Apply(cmd);
            uint texture;
            if (cmd.font is { } font && atlas is not null && ReferenceEquals(font.metrics, atlas))
            {
                atlas.NoteFont(font);
                texture = atlas.TextureId;
            }
            else
            {
                texture = textures.Get(cmd.texture);
            }
            Quads.Begin(texture);
            int i = cmd.indexStart, end = cmd.indexStart + cmd.indexCount;
            // Only whole triangles are read; one or two leftover indices are ignored. Indices 0 1
            // 2 2 3 0 become the quad 0 1 2 3.
            while (i + 2 < end)
            {
                int a = indices[i], b = indices[i + 1], d = indices[i + 2];
                // Two triangles (a b c)(c d a) are one quad; anything else is a quad with a repeated corner.
                if (i + 5 < end && indices[i + 3] == d && indices[i + 5] == a)
                {
                    Vertex(vertices[a]);
                    Vertex(vertices[b]);
                    Vertex(vertices[d]);
                    Vertex(vertices[indices[i + 4]]);
                    i += 6;
                }
                else
                {
                    Vertex(vertices[a]);
                    Vertex(vertices[b]);
                    Vertex(vertices[d]);
                    Vertex(vertices[d]);
                    i += 3;
                }
            }
            Quads.End();
        }
    }

    /// <summary>
    /// Colour and texture coordinate come before the position because rlgl stores the current
    /// values with the vertex when Vertex3f is called.
    /// </summary>
    private static void Vertex(in UIDrawVertex v)
    {
        Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
        Rlgl.Vertex3f(v.position.X, v.position.Y, 0f);
    }

    private void Apply(in UIDrawCommand cmd)
    {
        var st = cmd.stencil;
        if (st != currentStencil)
        {
            Quads.Flush();
            if (!st.enabled)
            {
                Gl.Disable(Gl.StencilTest);
            }
            else
            {
                Gl.Enable(Gl.StencilTest);
                Gl.StencilFunc(StencilMapping.Compare(st.comparison), st.reference, (uint)st.readMask);
                // The buffer changes only where the stencil and depth tests both pass; either
                // failure keeps the old value.
                Gl.StencilOp(Gl.Keep, Gl.Keep, StencilMapping.Operation(st.operation));
                Gl.StencilMask((uint)st.writeMask);
            }
            currentStencil = st;
        }
        // Compared separately from the stencil test, so the channel mask applies even when that
        // test is disabled.
        if (st.colorWriteMask != currentChannels)
        {
            Quads.Flush();
            var (r, g, b, a) = StencilMapping.Channels(st.colorWriteMask);
            Rlgl.ColorMask(r, g, b, a);
            currentChannels = st.colorWriteMask;
        }
        if (cmd.clipEnabled)
        {
            var rect = cmd.clipRect;
            int x = (int)MathF.Floor(rect.xMin), y = (int)MathF.Floor(rect.yMin);
            // Edges round outwards so partly covered pixels stay visible: xMin 10.4 and xMax 20.2
            // give x 10 and width 11. An inverted rectangle gets size 0 instead of a negative one,
            // which GL rejects.
            var clip = (x, y, Math.Max(0, (int)MathF.Ceiling(rect.xMax) - x), Math.Max(0, (int)MathF.Ceiling(rect.yMax) - y));
            if (!clipOn || clip != currentClip)
            {
                Quads.Flush();
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(clip.Item1, clip.Item2, clip.Item3, clip.Item4);
                currentClip = clip;
                clipOn = true;
            }
        }
        else if (clipOn)
        {
            Quads.Flush();
            Rlgl.DisableScissorTest();
            clipOn = false;
        }
    }
}
