using System.Numerics;
using Ashgrove.Engine.UI;

namespace Ashgrove.Engine;

/// <summary>
/// Turns the immediate-mode controls into the GUI's draw list: flat rectangles and text in
/// screen pixels (origin bottom-left, as the window draws), cut to the open groups.
/// </summary>
internal static class GUIDrawing
{
    internal const int FontSize = 16;
    internal const float Padding = 6f;

    internal static readonly Color BoxBackground = new(0.08f, 0.09f, 0.12f, 0.82f);
    internal static readonly Color ButtonNormal = new(0.24f, 0.27f, 0.33f, 0.95f);
    internal static readonly Color ButtonHover = new(0.32f, 0.36f, 0.44f, 0.95f);
    internal static readonly Color ButtonActive = new(0.16f, 0.18f, 0.22f, 0.95f);
    internal static readonly Color Border = new(1f, 1f, 1f, 0.28f);

    /// <summary>A background with a one-pixel border, tinted by the GUI's colour and background colour.</summary>
    internal static void Frame(GUI.State s, Rect screen, Color fill)
    {
        var tint = s.color * s.backgroundColor;
        if (!s.enabled) tint.a *= 0.5f;
        Fill(s, screen, fill * tint);
        var edge = Border * tint;
        Fill(s, new Rect(screen.x, screen.y, screen.width, 1), edge);
        Fill(s, new Rect(screen.x, screen.yMax - 1, screen.width, 1), edge);
        Fill(s, new Rect(screen.x, screen.y + 1, 1, screen.height - 2), edge);
        Fill(s, new Rect(screen.xMax - 1, screen.y + 1, 1, screen.height - 2), edge);
    }

    /// <summary>A flat rectangle (screen pixels from the top left), cut to what the open groups show.</summary>
    internal static void Fill(GUI.State s, Rect screen, Color color)
    {
        var r = UISystem.Intersect(screen, GUI.visibleRect);
        if (r.width <= 0 || r.height <= 0 || color.a <= 0) return;
        var list = s.DrawList;
        float h = Screen.height;
        Color32 c = color;
        int v = list.vertexCount;
        list.AddVertex(Vertex(r.xMin, h - r.yMax, c, Vector2.Zero));
        list.AddVertex(Vertex(r.xMin, h - r.yMin, c, Vector2.Zero));
        list.AddVertex(Vertex(r.xMax, h - r.yMin, c, Vector2.Zero));
        list.AddVertex(Vertex(r.xMax, h - r.yMax, c, Vector2.Zero));
        int start = list.indexCount;
        Quad(list, v);
        ref var cmd = ref list.AddCommand();
        cmd.indexStart = start;
        cmd.indexCount = 6;
        cmd.alpha = 1f;
        cmd.stencil = UIStencilState.None;
    }

    /// <summary>Text laid out in a rectangle (screen pixels from the top left), tinted by the GUI's colour and content colour.</summary>
    internal static void Text(GUI.State s, Rect screen, string text, TextAnchor anchor, bool wrap)
    {
        if (string.IsNullOrEmpty(text)) return;
        var visible = UISystem.Intersect(screen, GUI.visibleRect);
        if (visible.width <= 0 || visible.height <= 0) return;
        var tint = s.color * s.contentColor;
        if (!s.enabled) tint.a *= 0.5f;
        var font = Font.GetDefault();
        var gen = Generator(s.Texts, ref s.textsUsed);
        gen.Populate(text, Settings(font, s.fontSize, anchor, wrap, new Vector2(screen.width - 2 * Padding, screen.height)));
        var verts = gen.Vertices;
        var list = s.DrawList;
        float h = Screen.height;
        float ox = screen.x + Padding, oy = h - screen.yMax;
        int start = list.indexCount;
        for (int q = 0; q + 3 < verts.Count; q += 4)
        {
            // Blanks and markup have collapsed quads: nothing to draw.
            if (verts[q].position == verts[q + 2].position) continue;
            int v = list.vertexCount;
            for (int k = 0; k < 4; k++)
            {
                var src = verts[q + k];
                list.AddVertex(Vertex(ox + src.position.X, oy + src.position.Y, (Color)src.color * tint, src.uv0));
            }
            Quad(list, v);
        }
        if (list.indexCount == start) return;
        ref var cmd = ref list.AddCommand();
        cmd.indexStart = start;
        cmd.indexCount = list.indexCount - start;
        cmd.font = font;
        cmd.alpha = 1f;
        cmd.stencil = UIStencilState.None;
        cmd.clipEnabled = true;
        cmd.clipRect = new Rect(visible.x, h - visible.yMax, visible.width, visible.height);
    }

    /// <summary>The width <paramref name="text"/> needs on one line at the GUI's font size, padding included.</summary>
    internal static float TextWidth(GUI.State s, string text)
    {
        var gen = Generator(s.Widths, ref s.widthsUsed);
        return gen.GetPreferredWidth(text ?? "", Settings(Font.GetDefault(), s.fontSize, TextAnchor.MiddleLeft, false, Vector2.Zero)) + 2 * Padding;
    }

    internal static float LineHeight(GUI.State s) => Font.GetDefault().metrics.GetLineHeight(s.fontSize) + Padding;

    private static TextGenerationSettings Settings(Font font, int size, TextAnchor anchor, bool wrap, Vector2 extents) => new()
    {
        font = font,
        color = Color.white,
        fontSize = size,
        lineSpacing = 1f,
        scaleFactor = 1f,
        textAnchor = anchor,
        horizontalOverflow = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow,
        verticalOverflow = VerticalWrapMode.Overflow,
        generationExtents = extents,
        pivot = Vector2.Zero,
    };

    // The n-th text of an event reuses the n-th generator, which keeps its layout while the text stays the same.
    private static TextGenerator Generator(List<TextGenerator> pool, ref int used)
    {
        if (used == pool.Count) pool.Add(new TextGenerator());
        return pool[used++];
    }

    private static UIDrawVertex Vertex(float x, float y, Color32 c, Vector2 uv) => new() { position = new Vector2(x, y), color = c, uv = uv };

    private static void Quad(CanvasDrawList list, int v)
    {
        list.AddIndex(v);
        list.AddIndex(v + 1);
        list.AddIndex(v + 2);
        list.AddIndex(v + 2);
        list.AddIndex(v + 3);
        list.AddIndex(v);
    }
}
