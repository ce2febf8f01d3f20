using System.Numerics;
using Ashgrove.Engine.Assets;

namespace Ashgrove.Engine.Rendering;

/// <summary>Draws a sprite as a quad in the object's x-y plane, tinted by <see cref="color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    [SerializeField] private Sprite? spriteField;
    [SerializeField] private Color colorField = Color.white;
    [SerializeField] private bool flipXField;
    [SerializeField] private bool flipYField;
    [SerializeField] private Vector2 sizeField;
    [SerializeField] private bool sizeSet;

    protected override Material DefaultMaterial() => Material.Default("Sprites/Default", "Sprites-Default");

    public Sprite? sprite
    {
        get => spriteField;
        set => spriteField = value;
    }

    public Color color
    {
        get => colorField;
        set => colorField = value;
    }

    public bool flipX
    {
        get => flipXField;
        set => flipXField = value;
    }

    public bool flipY
    {
        get => flipYField;
        set => flipYField = value;
    }

    /// <summary>Size in world units; the sprite's own size (pixels over pixels per unit) until set.</summary>
    public Vector2 size
    {
        get => sizeSet ? sizeField : NaturalSize;
        set
        {
            sizeField = value;
            sizeSet = true;
        }
    }

    private Vector2 NaturalSize => spriteField is null ? Vector2.Zero : new Vector2(spriteField.rect.width, spriteField.rect.height) / spriteField.pixelsPerUnit;

    /// <summary>The quad's lower-left corner in local space (pivot and flips applied) and its size.</summary>
    public (Vector2 Min, Vector2 Size) GetLocalQuad()
    {
        var s = size;
        var pivot = spriteField?.pivot ?? new Vector2(0.5f, 0.5f);
        var min = new Vector2(-pivot.X * s.X, -pivot.Y * s.Y);
        if (flipXField) min.X = -(min.X + s.X);
        if (flipYField) min.Y = -(min.Y + s.Y);
        return (min, s);
    }

    public override Bounds localBounds
    {
        get
        {
            var (min, s) = GetLocalQuad();
            return new Bounds(new Vector3(min + s * 0.5f, 0), new Vector3(s, 0));
        }
    }

    internal override bool HasGeometry => spriteField is not null;
}
