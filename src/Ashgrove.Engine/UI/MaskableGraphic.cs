using Ashgrove.Engine.Rendering;

namespace Ashgrove.Engine.UI;

/// <summary>
/// A graphic that enclosing masks clip: it draws only where the stencil holds the value its
/// masks wrote. <see cref="GetModifiedMaterial"/> is the hook for graphics that use the
/// stencil differently (for example one drawn only where the masks have not written).
/// </summary>
public abstract class MaskableGraphic : Graphic, IMaterialModifier, IMaskable
{
    [SerializeField] private bool m_Maskable = true;

    /// <summary>The stencil depth must be worked out again before the next draw.</summary>
    [NonSerialized] protected bool m_ShouldRecalculateStencil = true;

    /// <summary>The number of enclosing masks (0 when not maskable).</summary>
    [NonSerialized] protected int m_StencilValue;

    /// <summary>The stencil material currently held from <see cref="StencilMaterial"/>.</summary>
    [NonSerialized] protected Material? m_MaskMaterial;

    public bool maskable
    {
        get => m_Maskable;
        set
        {
            if (m_Maskable == value) return;
            m_Maskable = value;
            m_ShouldRecalculateStencil = true;
            SetMaterialDirty();
        }
    }

    /// <summary>Whether an active mask on this object uses this graphic as its shape.</summary>
    public bool isMaskingGraphic
    {
        get
        {
            var mask = GetComponent<Mask>();
            return mask is not null && mask.MaskEnabled();
        }
    }

    /// <summary>The stencil depth used by the last material built (the number of enclosing masks).</summary>
    public int stencilValue => m_StencilValue;

    public virtual Material GetModifiedMaterial(Material baseMaterial)
    {
        var toUse = baseMaterial;
        if (m_ShouldRecalculateStencil)
        {
            var root = MaskUtilities.FindRootSortOverrideCanvas(transform);
            m_StencilValue = maskable ? MaskUtilities.GetStencilDepth(transform, root) : 0;
            m_ShouldRecalculateStencil = false;
        }
        if (m_StencilValue > 0 && !isMaskingGraphic)
        {
            int id = (1 << m_StencilValue) - 1;
            var maskMat = StencilMaterial.Add(toUse, id, StencilOp.Keep, CompareFunction.Equal, ColorWriteMask.All, id, 0);
            StencilMaterial.Remove(m_MaskMaterial);
            m_MaskMaterial = maskMat;
            toUse = m_MaskMaterial;
        }
        return toUse;
    }

    public virtual void RecalculateMasking()
    {
        StencilMaterial.Remove(m_MaskMaterial);
        m_MaskMaterial = null;
        m_ShouldRecalculateStencil = true;
        SetMaterialDirty();
    }

    protected internal override void OnEnable()
    {
        m_ShouldRecalculateStencil = true;
        base.OnEnable();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        StencilMaterial.Remove(m_MaskMaterial);
        m_MaskMaterial = null;
        m_ShouldRecalculateStencil = true;
    }
}
