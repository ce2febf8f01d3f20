using System.Numerics;

namespace Ashgrove.Engine.UI;

/// <summary>Everything a text layout depends on besides the string. Extents and sizes are in UI units; <see cref="scaleFactor"/> turns them into pixels.</summary>
public record struct TextGenerationSettings
{
    public Font? font;
    public Color color;
    public int fontSize;
    public float lineSpacing;
    public bool richText;
    public float scaleFactor;
    public FontStyle fontStyle;
    public TextAnchor textAnchor;
    public HorizontalWrapMode horizontalOverflow;
    public VerticalWrapMode verticalOverflow;
    public Vector2 generationExtents;
    public Vector2 pivot;
}
