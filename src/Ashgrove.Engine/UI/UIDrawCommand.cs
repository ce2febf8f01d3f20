using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Rendering;

namespace Ashgrove.Engine.UI;

/// <summary>
/// One draw of a canvas: a range of triangles of the draw list, with what to sample and how to
/// use the stencil and the clip rectangle. Commands are drawn in order.
/// </summary>
public struct UIDrawCommand
{
    /// <summary>First index into the draw list's index buffer, and the number of indices (three per triangle).</summary>
    public int indexStart;
    public int indexCount;

    /// <summary>The graphic that produced the draw.</summary>
    public Graphic graphic;

    public Material material;

    /// <summary>The texture to sample; null means none (white), and for text see <see cref="font"/>.</summary>
    public Texture? texture;

    /// <summary>Set for text: the texture coordinates are glyph coordinates of this font's atlas.</summary>
    public Font? font;

    public UIStencilState stencil;

    /// <summary>When set, pixels outside <see cref="clipRect"/> (screen pixels) are not drawn.</summary>
    public bool clipEnabled;
    public Rect clipRect;

    /// <summary>The alpha of the enclosing canvas groups (already multiplied into the vertex colours).</summary>
    public float alpha;

    /// <summary>True for the pass after a mask's children that clears its stencil bit (no colour is written).</summary>
    public bool isMaskPop;
}
