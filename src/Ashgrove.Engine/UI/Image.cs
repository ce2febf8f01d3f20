/*
 * Builds the mesh of a sprite image and reports its preferred size to the layout. Property setters
 * store a value and mark the graphic dirty; OnPopulateMesh later picks a generator by image type.
 * Simple, sliced and tiled images are made of quads from AddQuad, while radial fills go through
 * AddPie, which emits a triangle fan. Fills are worked out in a unit square and mapped to the
 * rectangle and the sprite's texture area by the same coordinates, so they crop the picture and do
 * not squeeze it. pixelsPerUnit links sprite pixels to UI units for borders, tiles, native size
 * and preferred size alike.
 */
using System.Numerics;
using Ashgrove.Engine.Assets;

namespace Ashgrove.Engine.UI;

/// <summary>
/// Draws a sprite (or a plain colour without one): stretched over the rectangle, nine-sliced by
/// the sprite's borders, tiled, or partly filled (horizontally, vertically or radially).
/// </summary>
public class Image : MaskableGraphic, ILayoutElement
{
    public enum Type
    {
        Simple = 0,
        Sliced = 1,
        Tiled = 2,
        Filled = 3,
    }

    public enum FillMethod
    {
        Horizontal = 0,
        Vertical = 1,
        Radial90 = 2,
        Radial180 = 3,
        Radial360 = 4,
    }

    [SerializeField] private Sprite? m_Sprite;
    [SerializeField] private Type m_Type = Type.Simple;
    [SerializeField] private bool m_PreserveAspect;
    [SerializeField] private bool m_FillCenter = true;
    [SerializeField] private FillMethod m_FillMethod = FillMethod.Radial360;
    [SerializeField] private float m_FillAmount = 1f;
    [SerializeField] private bool m_FillClockwise = true;
    [SerializeField] private int m_FillOrigin;
    [SerializeField] private float m_PixelsPerUnitMultiplier = 1f;

    public Sprite? sprite
    {
        get => m_Sprite;
        set
        {
            // A new sprite can bring another texture, so everything is marked dirty here, where
            // Set marks only vertices and layout.
            if (ReferenceEquals(m_Sprite, value)) return;
            m_Sprite = value;
            SetAllDirty();
        }
    }

    public Type type
    {
        get => m_Type;
        set => Set(ref m_Type, value);
    }

    public bool preserveAspect
    {
        get => m_PreserveAspect;
        set => Set(ref m_PreserveAspect, value);
    }

    public bool fillCenter
    {
        get => m_FillCenter;
        set => Set(ref m_FillCenter, value);
    }

    public FillMethod fillMethod
    {
        get => m_FillMethod;
        set => Set(ref m_FillMethod, value);
    }

    /// <summary>The filled part, 0 … 1.</summary>
    public float fillAmount
    {
        get => m_FillAmount;
        set => Set(ref m_FillAmount, MathEx.Clamp01(value));
    }

    public bool fillClockwise
    {
        get => m_FillClockwise;
        set => Set(ref m_FillClockwise, value);
    }

    /// <summary>Where the fill starts: for horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 90 the corner (0 bottom-left, clockwise); radial 180 and 360 the edge (0 bottom, then left/right, top, …).</summary>
    public int fillOrigin
    {
        get => m_FillOrigin;
        set => Set(ref m_FillOrigin, value);
    }

    public float pixelsPerUnitMultiplier
    {
        get => m_PixelsPerUnitMultiplier;
        // pixelsPerUnit is used as a divisor, so the lower limit keeps this factor from making it
        // zero or negative.
        set => Set(ref m_PixelsPerUnitMultiplier, MathF.Max(0.01f, value));
    }

    /// <summary>Sprite pixels per UI unit.</summary>
    public float pixelsPerUnit
    {
        get
        {
            float spritePpu = m_Sprite?.pixelsPerUnit ?? 100f;
            float reference = canvas?.referencePixelsPerUnit ?? 100f;
            // A sprite with 200 pixels per unit on a canvas with reference 100 gives 2, so 64
            // sprite pixels cover 32 UI units. A reference that is not positive is replaced by
            // 100, which avoids a division by zero.
            return spritePpu / (reference > 0 ? reference : 100f) * m_PixelsPerUnitMultiplier;
        }
    }

    public override Texture? mainTexture => m_Sprite?.texture;

    public bool hasBorder => m_Sprite is { } s && s.border != Vector4.Zero;

    private void Set<T>(ref T field, T value)
    {
        // Setting an equal value costs no rebuild. A real change marks the layout as well, since
        // type and pixel multiplier enter the preferred size.
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    /// <summary>Sizes the rectangle to the sprite's size in UI units.</summary>
    public override void SetNativeSize()
    {
        if (m_Sprite is null) return;
        var rt = rectTransform;
        // Anchors are brought together first so that sizeDelta means the full size and not a
        // difference from the parent's size.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(m_Sprite.rect.width, m_Sprite.rect.height) / pixelsPerUnit;
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (m_Sprite is null)
        {
            base.OnPopulateMesh(vh);
            return;
        }
        vh.Clear();
        switch (m_Type)
        {
            // A sliced image whose sprite has no border falls through to the default case and is
            // drawn as one stretched quad.
            case Type.Sliced when hasBorder:
                GenerateSliced(vh, false);
                break;
            case Type.Tiled:
                // Tiling needs no border: with zero borders the outer slices have no area and the
                // centre covers the whole rectangle.
                GenerateSliced(vh, true);
                break;
            case Type.Filled:
                GenerateFilled(vh);
                break;
            default:
                var r = DrawingRect();
                var uv = m_Sprite.uv;
                AddQuad(vh, r.min, r.max, uv.min, uv.max);
                break;
        }
    }

    /// <summary>
    /// Fits the sprite's proportions inside the rectangle and lets the pivot share out the spare
    /// room. A square sprite in a 200 × 100 rectangle becomes 100 wide, and with pivot 0.5 it
    /// starts 50 from the left. Simple and filled images use this; sliced and tiled ones take the
    /// full rectangle.
    /// </summary>
    private Rect DrawingRect()
    {
        var r = rectTransform.rect;
        if (!m_PreserveAspect || m_Sprite is null || m_Sprite.rect.height <= 0 || r.height <= 0) return r;
        float spriteRatio = m_Sprite.rect.width / m_Sprite.rect.height;
        float rectRatio = r.width / r.height;
        var pivot = rectTransform.pivot;
        if (spriteRatio > rectRatio)
        {
            float h = r.width / spriteRatio;
            return new Rect(r.x, r.y + (r.height - h) * pivot.Y, r.width, h);
        }
        float w = r.height * spriteRatio;
        return new Rect(r.x + (r.width - w) * pivot.X, r.y, w, r.height);
    }

    private void AddQuad(VertexHelper vh, Vector2 posMin, Vector2 posMax, Vector2 uvMin, Vector2 uvMax)
    {
        Color32 c = color;
        // Triangles refer to vertices by index, so the quad's indices start at the number of
        // vertices already present. The corners run bottom-left, top-left, top-right,
        // bottom-right.
        int start = vh.currentVertCount;
        vh.AddVert(new Vector3(posMin.X, posMin.Y, 0), c, new Vector2(uvMin.X, uvMin.Y));
        vh.AddVert(new Vector3(posMin.X, posMax.Y, 0), c, new Vector2(uvMin.X, uvMax.Y));
        vh.AddVert(new Vector3(posMax.X, posMax.Y, 0), c, new Vector2(uvMax.X, uvMax.Y));
        vh.AddVert(new Vector3(posMax.X, posMin.Y, 0), c, new Vector2(uvMax.X, uvMin.Y));
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    // Nine slices: corners keep their size, edges and centre stretch (or, tiled, the centre repeats).
    private void GenerateSliced(VertexHelper vh, bool tiled)
    {
        var s = m_Sprite!;
        var r = rectTransform.rect;
        var uv = s.uv;
        var tex = new Vector2(s.texture.width, s.texture.height);
        var b = s.border;
        float ppu = pixelsPerUnit;
        // Two border values are kept: b in sprite pixels for texture coordinates, border in UI
        // units for positions. The shrinking below changes only positions, so the corners still
        // show their whole part of the sprite.
        var border = b / ppu;
        // Borders larger than the rectangle shrink in proportion.
        if (border.X + border.Z > r.width && border.X + border.Z > 0)
        {
            // Left and right borders of 30 in a width of 40 are scaled by 2/3 to 20 each; the
            // middle column is then empty and gets skipped.
            float k = r.width / (border.X + border.Z);
            border.X *= k;
            border.Z *= k;
        }
        if (border.Y + border.W > r.height && border.Y + border.W > 0)
        {
            float k = r.height / (border.Y + border.W);
            border.Y *= k;
            border.W *= k;
        }
        // Four grid lines per axis, in positions and texture coordinates, bound the three columns
        // and rows; slice x lies between lines x and x + 1.
        Span<float> px = stackalloc float[] { r.xMin, r.xMin + border.X, r.xMax - border.Z, r.xMax };
        Span<float> py = stackalloc float[] { r.yMin, r.yMin + border.Y, r.yMax - border.W, r.yMax };
        Span<float> ux = stackalloc float[] { uv.xMin, uv.xMin + b.X / tex.X, uv.xMax - b.Z / tex.X, uv.xMax };
        Span<float> uy = stackalloc float[] { uv.yMin, uv.yMin + b.Y / tex.Y, uv.yMax - b.W / tex.Y, uv.yMax };
        for (int x = 0; x < 3; x++)
        {
            for (int y = 0; y < 3; y++)
            {
                bool centre = x == 1 && y == 1;
                if (centre && !m_FillCenter) continue;
                if (px[x + 1] - px[x] <= 0 || py[y + 1] - py[y] <= 0) continue;
                if (centre && tiled)
                {
                    // One tile is the sprite's centre without borders, in UI units.
                    TileCentre(vh, new Vector2(px[1], py[1]), new Vector2(px[2], py[2]), new Vector2(ux[1], uy[1]), new Vector2(ux[2], uy[2]),
                        new Vector2((s.rect.width - b.X - b.Z) / ppu, (s.rect.height - b.Y - b.W) / ppu));
                    continue;
                }
                AddQuad(vh, new Vector2(px[x], py[y]), new Vector2(px[x + 1], py[y + 1]), new Vector2(ux[x], uy[y]), new Vector2(ux[x + 1], uy[y + 1]));
            }
        }
    }

    private void TileCentre(VertexHelper vh, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Vector2 tile)
    {
        if (tile.X <= 0 || tile.Y <= 0) return;
        // Guard against absurd tile counts from tiny sprites.
        if ((max.X - min.X) / tile.X * ((max.Y - min.Y) / tile.Y) > 16384)
        {
            // Above the limit the centre is stretched once, which bounds the vertex count.
            AddQuad(vh, min, max, uvMin, uvMax);
            return;
        }
        // The small tolerance stops accumulated rounding from adding a sliver of a tile at the far
        // edge.
        for (float y = min.Y; y < max.Y - 1e-4f; y += tile.Y)
        {
            float y1 = MathF.Min(y + tile.Y, max.Y);
            // The last row may be cut off, and its texture range is cut with it: 8 units left of a
            // 32-unit tile show the lower quarter. Columns work the same way.
            float v1 = uvMin.Y + (uvMax.Y - uvMin.Y) * ((y1 - y) / tile.Y);
            for (float x = min.X; x < max.X - 1e-4f; x += tile.X)
            {
                float x1 = MathF.Min(x + tile.X, max.X);
                float u1 = uvMin.X + (uvMax.X - uvMin.X) * ((x1 - x) / tile.X);
                AddQuad(vh, new Vector2(x, y), new Vector2(x1, y1), uvMin, new Vector2(u1, v1));
            }
        }
    }

    private void GenerateFilled(VertexHelper vh)
    {
        if (m_FillAmount <= 0) return;
        var r = DrawingRect();
        var uv = m_Sprite!.uv;
        if (m_FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            int axis = m_FillMethod == FillMethod.Horizontal ? 0 : 1;
            bool fromEnd = m_FillOrigin == 1;
            // The filled range in unit coordinates: an amount of 0.3 covers 0 to 0.3, or 0.7 to 1
            // when filling from the far end.
            float a = fromEnd ? 1 - m_FillAmount : 0;
            float bEnd = fromEnd ? 1 : m_FillAmount;
            var n0 = axis == 0 ? new Vector2(a, 0) : new Vector2(0, a);
            var n1 = axis == 0 ? new Vector2(bEnd, 1) : new Vector2(1, bEnd);
            AddQuad(vh, Lerp(r, n0), Lerp(r, n1), LerpUv(uv, n0), LerpUv(uv, n1));
            return;
        }
        Vector2 centre;
        float start;
        float sweep;
        bool cw = m_FillClockwise;
        switch (m_FillMethod)
        {
            case FillMethod.Radial90:
            {
                // Brings any origin into 0 to 3; the extra + 4 is needed because the remainder of
                // a negative number is negative in C#, so -1 becomes 3.
                int o = ((m_FillOrigin % 4) + 4) % 4;
                centre = o switch { 0 => new Vector2(0, 0), 1 => new Vector2(0, 1), 2 => new Vector2(1, 1), _ => new Vector2(1, 0) };
                // Angles are in degrees, counter-clockwise from the right. From the bottom-left
                // corner a clockwise fill runs from 90 (up) to 0 (right); a counter-clockwise one
                // covers the same quarter from the other end and so starts 90 lower.
                float cwStart = o switch { 0 => 90, 1 => 0, 2 => -90, _ => 180 };
                start = cw ? cwStart : cwStart - 90;
                sweep = 90 * m_FillAmount;
                break;
            }
            case FillMethod.Radial180:
            {
                int o = ((m_FillOrigin % 4) + 4) % 4;
                centre = o switch { 0 => new Vector2(0.5f, 0), 1 => new Vector2(0, 0.5f), 2 => new Vector2(0.5f, 1), _ => new Vector2(1, 0.5f) };
                // From the bottom edge a clockwise fill starts at 180 (left) and passes over the
                // top to 0. Origin 1 is the left edge and 3 the right.
                float cwStart = o switch { 0 => 180, 1 => 90, 2 => 0, _ => -90 };
                start = cw ? cwStart : cwStart - 180;
                sweep = 180 * m_FillAmount;
                break;
            }
            default:
            {
                int o = ((m_FillOrigin % 4) + 4) % 4;
                centre = new Vector2(0.5f, 0.5f);
                // Here both directions share one start angle, pointing at the origin's edge.
                // Unlike the half circle, origin 1 is the right edge and 3 the left.
                start = o switch { 0 => -90, 1 => 0, 2 => 90, _ => 180 };
                sweep = 360 * m_FillAmount;
                if (m_FillAmount >= 1)
                {
                    // A complete turn covers the whole rectangle, so a quad replaces the fan.
                    AddQuad(vh, r.min, r.max, uv.min, uv.max);
                    return;
                }
                break;
            }
        }
        AddPie(vh, r, uv, centre, start, sweep, cw);
    }

    // A fan from the centre over the part of the unit square swept from the start angle.
    private void AddPie(VertexHelper vh, Rect r, Rect uv, Vector2 centre, float startDeg, float sweepDeg, bool clockwise)
    {
        // Eight slots are enough: the start point, up to four corners and the end point.
        Span<Vector2> points = stackalloc Vector2[8];
        Span<float> keys = stackalloc float[8];
        int count = 0;
        points[count] = Boundary(centre, startDeg);
        keys[count++] = 0;
        Span<Vector2> corners = stackalloc Vector2[] { new(0, 0), new(0, 1), new(1, 1), new(1, 0) };
        foreach (var corner in corners)
        {
            var d = corner - centre;
            // A corner that coincides with the centre has no direction, so it has no angle to sort
            // by.
            if (d.LengthSquared() < 1e-8f) continue;
            float ang = MathF.Atan2(d.Y, d.X) * MathEx.Rad2Deg;
            float rel = clockwise ? Wrap(startDeg - ang) : Wrap(ang - startDeg);
            // Corners outside the sweep are dropped, as are those on its two ends, where the
            // boundary points already stand. For a quarter fill from the bottom-left, clockwise at
            // 0.75, the start is 90 and the sweep 67.5: the top-right corner at 45 is kept, the
            // top-left at 0 and the bottom-right at 90 are not.
            if (rel <= 1e-4f || rel >= sweepDeg - 1e-4f) continue;
            int at = count;
            // Insertion sort by angle from the start, so that the fan goes round the rim in order;
            // stopping at 1 leaves the start point first.
            while (at > 1 && keys[at - 1] > rel)
            {
                keys[at] = keys[at - 1];
                points[at] = points[at - 1];
                at--;
            }
            keys[at] = rel;
            points[at] = corner;
            count++;
        }
        points[count++] = Boundary(centre, clockwise ? startDeg - sweepDeg : startDeg + sweepDeg);
        Color32 c = color;
        int first = vh.currentVertCount;
        vh.AddVert(new Vector3(Lerp(r, centre), 0), c, LerpUv(uv, centre));
        for (int i = 0; i < count; i++) vh.AddVert(new Vector3(Lerp(r, points[i]), 0), c, LerpUv(uv, points[i]));
        // The centre is vertex first and the rim follows it, so count rim points give count - 1
        // triangles.
        for (int i = 0; i + 1 < count; i++) vh.AddTriangle(first, first + 1 + i, first + 2 + i);
    }

    private static float Wrap(float deg)
    {
        // The remainder keeps the sign of the angle, so negative results are moved up by a turn:
        // -90 becomes 270.
        deg %= 360;
        return deg < 0 ? deg + 360 : deg;
    }

    /// <summary>
    /// Finds where a ray from c leaves the unit square: it computes the distance to the side ahead
    /// on each axis and takes the nearer. From (0.5, 0.5) at 0° this gives (1, 0.5).
    /// </summary>
    private static Vector2 Boundary(Vector2 c, float deg)
    {
        float rad = deg * MathEx.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        // A direction component near zero counts as parallel and sets no limit. The cosine of 90°
        // comes out as a tiny negative float; without the tolerance a ray going up from the left
        // edge would get distance 0 and end where it began.
        float tx = d.X > 1e-6f ? (1 - c.X) / d.X : d.X < -1e-6f ? -c.X / d.X : float.MaxValue;
        float ty = d.Y > 1e-6f ? (1 - c.Y) / d.Y : d.Y < -1e-6f ? -c.Y / d.Y : float.MaxValue;
        var p = c + d * MathF.Min(tx, ty);
        // Clamping removes rounding errors that would put the point just outside the square.
        return Vector2.Clamp(p, Vector2.Zero, Vector2.One);
    }

    private static Vector2 Lerp(Rect r, Vector2 n) => new(r.x + r.width * n.X, r.y + r.height * n.Y);

    private static Vector2 LerpUv(Rect uv, Vector2 n) => new(uv.x + uv.width * n.X, uv.y + uv.height * n.Y);

    /// <summary>
    /// Nothing to prepare in either pass, because the preferred sizes are computed from the sprite
    /// whenever they are read.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    public virtual float minWidth => 0;

    /// <summary>
    /// Sliced and tiled images ask only for room for their borders, since the centre can take any
    /// size. A 64-pixel-wide sprite with side borders of 8 prefers 16 units at one pixel per unit,
    /// but 64 when simple or filled.
    /// </summary>
    public virtual float preferredWidth => m_Sprite is null ? 0 :
        (m_Type is Type.Sliced or Type.Tiled ? m_Sprite.border.X + m_Sprite.border.Z : m_Sprite.rect.width) / pixelsPerUnit;

    public virtual float flexibleWidth => -1;

    public virtual float minHeight => 0;

    public virtual float preferredHeight => m_Sprite is null ? 0 :
        (m_Type is Type.Sliced or Type.Tiled ? m_Sprite.border.Y + m_Sprite.border.W : m_Sprite.rect.height) / pixelsPerUnit;

    public virtual float flexibleHeight => -1;

    public virtual int layoutPriority => 0;
}
