using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.UI;

namespace Ashgrove.Shell.UI;

/// <summary>
/// A label with two markups of its own: inline pictures
/// (<c>&lt;quad name=N size=S width=W /&gt;</c>, drawn by child images over a placeholder glyph
/// that is collapsed) and links (<c>&lt;a href=T&gt;text&lt;/a&gt;</c>, coloured and reported to
/// <see cref="onHrefClick"/> when tapped). It relies on the text mesh having four vertices per
/// character of the string given, markup included.
/// </summary>
public partial class TextPro : Text, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The text after link markup has been replaced; the mesh is built from it.</summary>
    [NonSerialized] protected string m_OutputText = "";

    /// <summary>Colour of link text.</summary>
    public Color linkColor = Color.blue;

    /// <summary>Image objects for the quads, reused.</summary>
    [NonSerialized] protected readonly List<Image> m_ImagesPool = new();

    /// <summary>For each quad, the last vertex of its placeholder character.</summary>
    [NonSerialized] protected readonly List<int> m_ImagesVertexIndex = new();

    [NonSerialized] protected readonly List<HrefInfo> m_HrefInfos = new();

    /// <summary>Shared by all instances, one after another on the main thread.</summary>
    protected static readonly StringBuilder s_TextBuilder = new();

    /// <summary>Link handler: receives the link target.</summary>
    [NonSerialized] public Action<string>? onHrefClick;

    protected static readonly Regex s_ImageRegex = new(@"<quad name=(.+?) size=(\d*\.?\d+%?) width=(\d*\.?\d+%?) />", RegexOptions.Singleline);

    protected static readonly Regex s_HrefRegex = new(@"<a href=([^>\n\s]+)>(.*?)(</a>)", RegexOptions.Singleline);

    /// <summary>Sprite loader shared by all instances; without one, sprites come from the built-in resources.</summary>
    public static Func<string, Sprite?>? funLoadSprite;

    private static readonly Predicate<Image> Missing = image => !EngineObject.IsAlive(image);

    static TextPro()
    {
        EngineLoop.RegisterReset(() => funLoadSprite = null);
    }

    /// <summary>The text as drawn: link markup replaced by colour tags.</summary>
    public string outputText => m_OutputText;

    /// <summary>The links of the current text, with their boxes from the last mesh.</summary>
    public IReadOnlyList<HrefInfo> hrefInfos => m_HrefInfos;

    /// <summary>The images that draw the quads; those past the quad count are disabled.</summary>
    public IReadOnlyList<Image> images => m_ImagesPool;

    public override void SetVerticesDirty()
    {
        base.SetVerticesDirty();
        UpdateQuadImage();
    }

    /// <summary>Replaces link markup by colour tags and records each link's vertex range.</summary>
    public virtual string GetOutputText(string outputText)
    {
        var sb = s_TextBuilder;
        sb.Clear();
        m_HrefInfos.Clear();
        string colorTag = "<color=#" + HexRgb(linkColor) + ">";
        int last = 0;
        foreach (Match match in s_HrefRegex.Matches(outputText))
        {
            sb.Append(outputText, last, match.Index - last);
            sb.Append(colorTag);
            var linkText = match.Groups[2];
            m_HrefInfos.Add(new HrefInfo
            {
                startIndex = sb.Length * 4,
                endIndex = (sb.Length + linkText.Length) * 4 - 1,
                name = match.Groups[1].Value,
            });
            sb.Append(outputText, linkText.Index, linkText.Length);
            sb.Append("</color>");
            last = match.Index + match.Length;
        }
        sb.Append(outputText, last, outputText.Length - last);
        string result = sb.ToString();
        sb.Clear();
        return result;
    }

    /// <summary>Rebuilds the output text and gives each quad an enabled image of its sprite and size.</summary>
    public void UpdateQuadImage()
    {
        m_OutputText = GetOutputText(m_Text);
        m_ImagesVertexIndex.Clear();
        int quads = 0;
        foreach (Match match in s_ImageRegex.Matches(m_OutputText))
        {
            m_ImagesVertexIndex.Add(match.Index * 4 + 3);
            m_ImagesPool.RemoveAll(Missing);
            if (m_ImagesPool.Count == 0) gameObject.GetComponentsInChildren(false, m_ImagesPool);
            if (m_ImagesPool.Count <= quads) m_ImagesPool.Add(CreateImage());
            var image = m_ImagesPool[quads];
            string spriteName = match.Groups[1].Value;
            if (image.sprite is null || image.sprite.name != spriteName)
                image.sprite = funLoadSprite is { } load ? load(spriteName) : Resources.Load<Sprite>(spriteName);
            float s = ReadSize(match.Groups[2].Value);
            image.rectTransform.sizeDelta = new Vector2(s, s);
            image.enabled = true;
            quads++;
        }
        for (int i = quads; i < m_ImagesPool.Count; i++)
        {
            if (EngineObject.IsAlive(m_ImagesPool[i])) m_ImagesPool[i].enabled = false;
        }
    }

    protected override void OnPopulateMesh(VertexHelper toFill)
    {
        // The mesh is made from the output text; the text scripts see stays as they wrote it.
        string shown = m_Text;
        m_Text = m_OutputText;
        try
        {
            base.OnPopulateMesh(toFill);
        }
        finally
        {
            m_Text = shown;
        }
        int count = toFill.currentVertCount;
        PlaceImages(toFill, count);
        MeasureLinks(toFill, count);
    }

    private void PlaceImages(VertexHelper toFill, int count)
    {
        // The indices are kept (not emptied) so that a rebuild for a new rectangle size, which
        // does not go through SetVerticesDirty, still collapses the placeholders and moves the images.
        var vertex = default(UIVertex);
        var corner = default(UIVertex);
        for (int k = 0; k < m_ImagesVertexIndex.Count && k < m_ImagesPool.Count; k++)
        {
            int v = m_ImagesVertexIndex[k];
            if (v >= count || v < 3) continue;
            var image = m_ImagesPool[k];
            if (!EngineObject.IsAlive(image)) continue;
            toFill.PopulateUIVertex(ref vertex, v);
            var size = image.rectTransform.rect.size;
            image.rectTransform.anchoredPosition = new Vector2(vertex.position.X + size.X / 2, vertex.position.Y + size.Y / 2);
            toFill.PopulateUIVertex(ref corner, v - 3);
            vertex.position = corner.position;
            for (int j = v; j > v - 3; j--) toFill.SetUIVertex(vertex, j);
        }
    }

    private void MeasureLinks(VertexHelper toFill, int count)
    {
        var vertex = default(UIVertex);
        foreach (var info in m_HrefInfos)
        {
            info.boxes.Clear();
            if (info.startIndex >= count) continue;
            toFill.PopulateUIVertex(ref vertex, info.startIndex);
            float minX = vertex.position.X, maxX = minX, minY = vertex.position.Y, maxY = minY;
            for (int i = info.startIndex; i < info.endIndex && i < count; i++)
            {
                toFill.PopulateUIVertex(ref vertex, i);
                var p = vertex.position;
                if (p.X < minX)
                {
                    // Left of the box: the link goes on on the next line.
                    info.boxes.Add(Rect.MinMaxRect(minX, minY, maxX, maxY));
                    minX = maxX = p.X;
                    minY = maxY = p.Y;
                    continue;
                }
                maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y);
                maxY = MathF.Max(maxY, p.Y);
            }
            info.boxes.Add(Rect.MinMaxRect(minX, minY, maxX, maxY));
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, eventData.position, eventData.pressEventCamera, out var local)) return;
        foreach (var info in m_HrefInfos)
        {
            foreach (var box in info.boxes)
            {
                if (!box.Contains(local)) continue;
                onHrefClick?.Invoke(info.name);
                return;
            }
        }
    }

    /// <summary>Taken so that the press and the click come to this label.</summary>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
    }

    /// <summary>A plain decimal in UI units; with a percent sign, that share of the font size.</summary>
    private float ReadSize(string value)
    {
        if (value.EndsWith('%')) return fontSize * float.Parse(value.AsSpan(0, value.Length - 1), NumberStyles.Float, CultureInfo.InvariantCulture) / 100f;
        return float.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    private Image CreateImage()
    {
        var go = new GameObject("Image", typeof(RectTransform), typeof(Image)) { layer = gameObject.layer };
        var rt = (RectTransform)go.transform;
        rt.SetParent(transform, false);
        // Anchored at this label's pivot, the origin of the mesh coordinates the images are placed in.
        rt.anchorMin = rt.anchorMax = rectTransform.pivot;
        rt.localPosition = Vector3.Zero;
        rt.localRotation = Quaternion.Identity;
        rt.localScale = Vector3.One;
        return go.GetComponent<Image>()!;
    }

    private static string HexRgb(Color c)
    {
        Color32 c32 = c;
        return string.Create(CultureInfo.InvariantCulture, $"{c32.r:X2}{c32.g:X2}{c32.b:X2}");
    }
}
