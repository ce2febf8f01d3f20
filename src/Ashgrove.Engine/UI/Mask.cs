using System.Numerics;
using Ashgrove.Engine.Rendering;

namespace Ashgrove.Engine.UI;

/// <summary>
/// Clips its children to the shape of the graphic on its object through the stencil: the graphic
/// writes the mask's bit, children draw where it is set, and after the children the bit is cleared
/// again. Pointer hits on the children count only inside the mask's rectangle.
/// </summary>
public class Mask : UIBehaviour, ICanvasRaycastFilter, IMaterialModifier
{
    [SerializeField] private bool m_ShowMaskGraphic = true;

    [NonSerialized] private Material? maskMaterial;
    [NonSerialized] private Material? unmaskMaterial;

    public bool showMaskGraphic
    {
        get => m_ShowMaskGraphic;
        set
        {
            if (m_ShowMaskGraphic == value) return;
            m_ShowMaskGraphic = value;
            graphic?.SetMaterialDirty();
        }
    }

    public Graphic? graphic => GetComponent<Graphic>();

    /// <summary>The material that clears this mask's stencil bit after its children were drawn.</summary>
    public Material? unmaskMaterialForRendering => unmaskMaterial;

    public virtual bool MaskEnabled() => IsActive() && graphic is { } g && g.isActiveAndEnabled;

    protected internal override void OnEnable()
    {
        graphic?.SetMaterialDirty();
        MaskUtilities.NotifyStencilStateChanged(this);
    }

    protected internal override void OnDisable()
    {
        graphic?.SetMaterialDirty();
        StencilMaterial.Remove(maskMaterial);
        StencilMaterial.Remove(unmaskMaterial);
        maskMaterial = null;
        unmaskMaterial = null;
        MaskUtilities.NotifyStencilStateChanged(this);
    }

    public virtual bool IsRaycastLocationValid(Vector2 sp, Camera? eventCamera)
    {
        if (!isActiveAndEnabled) return true;
        return RectTransformUtility.RectangleContainsScreenPoint((RectTransform)transform, sp, eventCamera);
    }

    public virtual Material GetModifiedMaterial(Material baseMaterial)
    {
        if (!MaskEnabled()) return baseMaterial;
        var root = MaskUtilities.FindRootSortOverrideCanvas(transform);
        int depth = MaskUtilities.GetStencilDepth(transform, root);
        if (depth >= 8)
        {
            Log.Warning("Attempting to use a stencil mask with depth > 8");
            return baseMaterial;
        }
        int bit = 1 << depth;
        var colorMask = m_ShowMaskGraphic ? ColorWriteMask.All : ColorWriteMask.None;
        Material newMask, newUnmask;
        if (bit == 1)
        {
            newMask = StencilMaterial.Add(baseMaterial, 1, StencilOp.Replace, CompareFunction.Always, colorMask);
            newUnmask = StencilMaterial.Add(baseMaterial, 1, StencilOp.Zero, CompareFunction.Always, ColorWriteMask.None);
        }
        else
        {
            // Write this bit only where every enclosing mask has written its own.
            newMask = StencilMaterial.Add(baseMaterial, bit | (bit - 1), StencilOp.Replace, CompareFunction.Equal, colorMask, bit - 1, bit | (bit - 1));
            newUnmask = StencilMaterial.Add(baseMaterial, bit - 1, StencilOp.Replace, CompareFunction.Equal, ColorWriteMask.None, bit - 1, bit | (bit - 1));
        }
        StencilMaterial.Remove(maskMaterial);
        StencilMaterial.Remove(unmaskMaterial);
        maskMaterial = newMask;
        unmaskMaterial = newUnmask;
        return maskMaterial;
    }
}
