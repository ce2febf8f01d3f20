/*
 * Fills the element's rectangle with one textured quad. The setters store the texture and UV
 * rectangle and mark the affected state dirty, and OnPopulateMesh later builds the quad from the
 * stored values. Masking comes from the MaskableGraphic base.
 */
using System.Numerics;
using Ashgrove.Engine.Assets;

namespace Ashgrove.Engine.UI;

/// <summary>Draws a texture (any part of it, through <see cref="uvRect"/>) over the rectangle.</summary>
public class RawImage : MaskableGraphic
{
    [SerializeField] private Texture? m_Texture;
    [SerializeField] private Rect m_UVRect = new(0, 0, 1, 1);

    public Texture? texture
    {
        get => m_Texture;
        set
        {
            if (ReferenceEquals(m_Texture, value)) return;
            m_Texture = value;
            SetVerticesDirty();
            SetMaterialDirty();
        }
    }

    public Rect uvRect
    {
        get => m_UVRect;
        set
        {
            if (m_UVRect == value) return;
            m_UVRect = value;
            // Only the vertices carry UVs, so the material stays valid here, whereas a new texture
            // dirties both.
            SetVerticesDirty();
        }
    }

    public override Texture? mainTexture => m_Texture;

    public override void SetNativeSize()
    {
        if (m_Texture is null) return;
        var rt = rectTransform;
        // Joined anchors take the parent's size out of the result, so sizeDelta is the size
        // itself: a 256-pixel-wide texture with a UV width of 0.5 gives 128.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(m_Texture.width * m_UVRect.width, m_Texture.height * m_UVRect.height);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        var u = m_UVRect;
        Color32 c = color;
        vh.Clear();
        vh.AddVert(new Vector3(r.xMin, r.yMin, 0), c, new Vector2(u.xMin, u.yMin));
        vh.AddVert(new Vector3(r.xMin, r.yMax, 0), c, new Vector2(u.xMin, u.yMax));
        vh.AddVert(new Vector3(r.xMax, r.yMax, 0), c, new Vector2(u.xMax, u.yMax));
        vh.AddVert(new Vector3(r.xMax, r.yMin, 0), c, new Vector2(u.xMax, u.yMin));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }
}
