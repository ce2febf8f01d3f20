using System.Numerics;

namespace Ashgrove.Engine.UI;

/// <summary>Draws a tinted copy of the graphic's mesh, offset by <see cref="effectDistance"/>, beneath it.</summary>
public class Shadow : BaseMeshEffect
{
    private const float MaxEffectDistance = 600f;

    [SerializeField] private Color m_EffectColor = new(0f, 0f, 0f, 0.5f);
    [SerializeField] private Vector2 m_EffectDistance = new(1f, -1f);
    [SerializeField] private bool m_UseGraphicAlpha = true;

    public Color effectColor
    {
        get => m_EffectColor;
        set
        {
            m_EffectColor = value;
            graphic?.SetVerticesDirty();
        }
    }

    public Vector2 effectDistance
    {
        get => m_EffectDistance;
        set
        {
            m_EffectDistance = Vector2.Clamp(value, new Vector2(-MaxEffectDistance), new Vector2(MaxEffectDistance));
            graphic?.SetVerticesDirty();
        }
    }

    /// <summary>Whether the copy's alpha is scaled by each vertex's own alpha.</summary>
    public bool useGraphicAlpha
    {
        get => m_UseGraphicAlpha;
        set
        {
            m_UseGraphicAlpha = value;
            graphic?.SetVerticesDirty();
        }
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        int count = vh.currentVertCount;
        ApplyShadow(vh, 0, count, m_EffectDistance);
    }

    /// <summary>
    /// Puts a shifted, tinted copy of vertices [<paramref name="start"/>, <paramref name="end"/>)
    /// with their triangles in front of the mesh, so that it is drawn first and lies beneath.
    /// </summary>
    protected void ApplyShadow(VertexHelper vh, int start, int end, Vector2 offset)
    {
        var verts = vh.Vertices;
        var indices = vh.Indices;
        int copied = end - start;
        if (copied <= 0) return;
        var copy = new UIVertex[copied];
        for (int i = 0; i < copied; i++)
        {
            var v = verts[start + i];
            v.position = new Vector3(v.position.X + offset.X, v.position.Y + offset.Y, v.position.Z);
            var c = (Color32)m_EffectColor;
            if (m_UseGraphicAlpha) c.a = (byte)(c.a * v.color.a / 255);
            v.color = c;
            copy[i] = v;
        }
        // Triangles among the copied vertices, renumbered for the block placed at the front.
        var newTriangles = new List<int>();
        for (int t = 0; t + 2 < indices.Count; t += 3)
        {
            int a = indices[t], b = indices[t + 1], d = indices[t + 2];
            if (a < start || a >= end || b < start || b >= end || d < start || d >= end) continue;
            newTriangles.Add(a - start);
            newTriangles.Add(b - start);
            newTriangles.Add(d - start);
        }
        for (int i = 0; i < indices.Count; i++) indices[i] += copied;
        verts.InsertRange(0, copy);
        indices.InsertRange(0, newTriangles);
    }
}
