using System.Numerics;

namespace Ashgrove.Engine.Rendering;

/// <summary>
/// Base of everything drawn in the world. Sorting (layer, then order) decides the drawing order
/// of transparent renderers; opaque ones are drawn front to back.
/// </summary>
public abstract class Renderer : Behaviour
{
    [SerializeField] private Material? sharedMaterialField;
    [SerializeField] private int sortingLayerIDField;
    [SerializeField] private int sortingOrderField;
    private bool ownsMaterial;
    internal int registryIndex = -1;
    internal int visibleFrame = -1;

    protected Renderer()
    {
        sharedMaterialField = DefaultMaterial();
    }

    /// <summary>The material a new renderer of this kind starts with.</summary>
    protected abstract Material DefaultMaterial();

    /// <summary>Bounds in the space of <see cref="drawMatrix"/>.</summary>
    public abstract Bounds localBounds { get; }

    /// <summary>The matrix that takes this renderer's geometry to world space.</summary>
    public virtual Matrix4x4 drawMatrix => transform.localToWorldMatrix;

    /// <summary>World-space bounds.</summary>
    public Bounds bounds => localBounds.Transform(drawMatrix);

    /// <summary>True when some camera drew this renderer in the last frame that was built.</summary>
    public bool isVisible => visibleFrame >= 0 && visibleFrame == RenderFrame.lastBuiltFrame && isActiveAndEnabled;

    public Material? sharedMaterial
    {
        get => sharedMaterialField;
        set
        {
            sharedMaterialField = value;
            ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own copy of its material, made on first use, so that edits reach no other renderer.</summary>
    public Material? material
    {
        get
        {
            if (sharedMaterialField is null) return null;
            if (!ownsMaterial)
            {
                var copy = new Material(sharedMaterialField) { name = sharedMaterialField.name + " (Instance)" };
                sharedMaterialField = copy;
                ownsMaterial = true;
            }
            return sharedMaterialField;
        }
        set => sharedMaterial = value;
    }

    public string sortingLayerName
    {
        get => SortingLayer.IDToName(sortingLayerIDField);
        set => sortingLayerIDField = SortingLayer.NameToID(value);
    }

    public int sortingLayerID
    {
        get => sortingLayerIDField;
        set => sortingLayerIDField = SortingLayer.IsValid(value) ? value : 0;
    }

    public int sortingOrder
    {
        get => sortingOrderField;
        set => sortingOrderField = value;
    }

    /// <summary>The queue this renderer draws in: its material's, or transparent without one.</summary>
    public int renderQueue => sharedMaterialField?.renderQueue ?? Shader.TransparentQueue;

    /// <summary>Whether the renderer has anything to draw this frame.</summary>
    internal virtual bool HasGeometry => true;

    protected internal override void OnEnable() => RenderRegistry.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Remove(this);

    protected internal override void OnDestroy() => RenderRegistry.Remove(this);
}
