/*
 * Draws a string as a canvas mesh and reports the size it would like to have. Setters store a
 * value and mark the mesh and layout dirty; OnPopulateMesh later runs the drawing TextGenerator
 * and turns its pixel quads into UI units. Preferred sizes come from a second generator, so
 * measuring leaves the drawn one's scratch and cache alone. GeometryStale catches what no setter
 * here sees, a new canvas scale or font revision, by comparing with the values noted at the last
 * build.
 */
using System.Numerics;
using Ashgrove.Engine.Assets;

namespace Ashgrove.Engine.UI;

/// <summary>
/// A UI label. Its mesh has four vertices per character of <see cref="text"/> as given, markup
/// included (markup characters collapse to points), so character k owns vertices 4k … 4k + 3.
/// Sizes are in UI units; the text is laid out at the canvas's pixel scale.
/// </summary>
public class Text : MaskableGraphic, ILayoutElement
{
    [SerializeField] protected string m_Text = "";
    [SerializeField] private Font? m_Font;
    [SerializeField] private int m_FontSize = 14;
    [SerializeField] private FontStyle m_FontStyle = FontStyle.Normal;
    [SerializeField] private TextAnchor m_Alignment = TextAnchor.UpperLeft;
    [SerializeField] private bool m_RichText = true;
    [SerializeField] private float m_LineSpacing = 1f;
    [SerializeField] private HorizontalWrapMode m_HorizontalOverflow = HorizontalWrapMode.Wrap;
    [SerializeField] private VerticalWrapMode m_VerticalOverflow = VerticalWrapMode.Truncate;

    [NonSerialized] private TextGenerator? generator;
    [NonSerialized] private TextGenerator? layoutGenerator;
    [NonSerialized] private float builtPixelsPerUnit;
    [NonSerialized] private int builtFontRevision;

    public virtual string text
    {
        get => m_Text;
        set
        {
            // Null becomes the empty string before the comparison, so setting null on an empty
            // label causes no rebuild.
            value ??= "";
            if (m_Text == value) return;
            m_Text = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    /// <summary>The font; the default font when none was given.</summary>
    public Font font
    {
        get => m_Font ?? Font.GetDefault();
        set
        {
            if (ReferenceEquals(m_Font, value)) return;
            m_Font = value;
            // A new font also means a new atlas in mainTexture, so more than vertices and layout
            // has to be refreshed.
            SetAllDirty();
        }
    }

    public int fontSize
    {
        get => m_FontSize;
        // Negative sizes are stored as 0, which the generator still lays out at one pixel because
        // its PixelSize has a floor of 1.
        set => Set(ref m_FontSize, Math.Max(0, value));
    }

    public FontStyle fontStyle
    {
        get => m_FontStyle;
        set => Set(ref m_FontStyle, value);
    }

    public TextAnchor alignment
    {
        get => m_Alignment;
        set => Set(ref m_Alignment, value);
    }

    public bool supportRichText
    {
        get => m_RichText;
        set => Set(ref m_RichText, value);
    }

    public float lineSpacing
    {
        get => m_LineSpacing;
        set => Set(ref m_LineSpacing, value);
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => m_HorizontalOverflow;
        set => Set(ref m_HorizontalOverflow, value);
    }

    public VerticalWrapMode verticalOverflow
    {
        get => m_VerticalOverflow;
        set => Set(ref m_VerticalOverflow, value);
    }

    /// <summary>Pixels per UI unit: the canvas's scale factor.</summary>
    public float pixelsPerUnit
    {
        get
        {
            var c = canvas;
            return c is null ? 1f : c.scaleFactor;
        }
    }

    /// <summary>The generator of the drawn mesh (pixel coordinates): its vertices, lines and characters.</summary>
    public TextGenerator cachedTextGenerator => generator ??= new TextGenerator();

    /// <summary>The generator used to measure preferred sizes.</summary>
    public TextGenerator cachedTextGeneratorForLayout => layoutGenerator ??= new TextGenerator();

    public override Texture? mainTexture => font.atlas;

    private void Set<T>(ref T field, T value)
    {
        // Equal values return early, so assigning the same setting again costs no rebuild.
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    /// <summary>
    /// Callers choose only the extents: the full rectangle for drawing, zero for preferred width,
    /// the current width with height 0 for preferred height. Building a new struct per call does
    /// not defeat the generator's cache, since record structs compare by value.
    /// </summary>
    public TextGenerationSettings GetGenerationSettings(Vector2 extents) => new()
    {
        font = font,
        color = color,
        fontSize = m_FontSize,
        lineSpacing = m_LineSpacing,
        richText = m_RichText,
        scaleFactor = pixelsPerUnit,
        fontStyle = m_FontStyle,
        textAnchor = m_Alignment,
        horizontalOverflow = m_HorizontalOverflow,
        verticalOverflow = m_VerticalOverflow,
        generationExtents = extents,
        pivot = transform is RectTransform rt ? rt.pivot : new Vector2(0.5f, 0.5f),
    };

    protected override bool GeometryStale() => pixelsPerUnit != builtPixelsPerUnit || font.revision != builtFontRevision;

    protected override void OnPopulateMesh(VertexHelper toFill)
    {
        toFill.Clear();
        // Noted from the same state the quads are built from, so that GeometryStale stays false
        // until the scale or font revision moves on.
        builtPixelsPerUnit = pixelsPerUnit;
        builtFontRevision = font.revision;
        var extents = rectTransform.rect.size;
        var gen = cachedTextGenerator;
        gen.Populate(m_Text, GetGenerationSettings(extents));
        var verts = gen.Vertices;
        // The generator works in pixels, the canvas in units: at a scale of 2, a vertex at x = 30
        // pixels ends up at x = 15.
        float unitsPerPixel = 1f / builtPixelsPerUnit;
        // Eight vertices give i = 0 and 4; an empty string gives no quads at all.
        for (int i = 0; i + 3 < verts.Count; i += 4)
        {
            int start = toFill.currentVertCount;
            for (int k = 0; k < 4; k++)
            {
                var v = verts[i + k];
                v.position *= unitsPerPixel;
                toFill.AddVert(v);
            }
            // The two triangles share the diagonal from start to start + 2 and wind the same way.
            toFill.AddTriangle(start, start + 1, start + 2);
            toFill.AddTriangle(start + 2, start + 3, start);
        }
    }

    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    public virtual float minWidth => 0;

    /// <summary>
    /// GetPreferredWidth ignores wrap mode and extents, hence the zero vector. Its pixels are
    /// divided back into units, so 200 pixels at scale 2 ask for a width of 100.
    /// </summary>
    public virtual float preferredWidth => cachedTextGeneratorForLayout.GetPreferredWidth(m_Text, GetGenerationSettings(Vector2.Zero)) / pixelsPerUnit;

    public virtual float flexibleWidth => -1;

    public virtual float minHeight => 0;

    /// <summary>The height needed at the rectangle's current width.</summary>
    public virtual float preferredHeight =>
        cachedTextGeneratorForLayout.GetPreferredHeight(m_Text, GetGenerationSettings(new Vector2(rectTransform.rect.width, 0))) / pixelsPerUnit;

    public virtual float flexibleHeight => -1;

    public virtual int layoutPriority => 0;
}
