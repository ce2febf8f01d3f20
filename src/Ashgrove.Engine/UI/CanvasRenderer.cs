namespace Ashgrove.Engine.UI;

/// <summary>
/// The drawing state a graphic hands to the canvas: a colour and alpha multiplied over its mesh
/// (used for state tints and fades) and a cull flag.
/// </summary>
public sealed class CanvasRenderer : Component
{
    [NonSerialized] private Color tint = Color.white;

    public bool cull { get; set; }

    /// <summary>Skip drawing when the tinted colour is fully transparent.</summary>
    public bool cullTransparentMesh { get; set; }

    public Color GetColor() => tint;

    public void SetColor(Color color) => tint = color;

    public float GetAlpha() => tint.a;

    public void SetAlpha(float alpha) => tint.a = alpha;

    /// <summary>Alpha including every canvas group above.</summary>
    public float GetInheritedAlpha() => tint.a * CanvasGroup.InheritedAlpha(transform);
}
