using Ashgrove.Engine.Rendering;
using Ashgrove.Engine.UI;

namespace Ashgrove.Shell.UI;

/// <summary>
/// An image that, under one or more masks, draws only where the masks have not written: the
/// stencil test of an ordinary masked image with "not equal" in place of "equal". With no mask
/// above it, or with an active mask of its own, it draws like a plain image.
/// </summary>
public class InvertImage : Image
{
    public override Material GetModifiedMaterial(Material baseMaterial)
    {
        if (m_ShouldRecalculateStencil)
        {
            var root = MaskUtilities.FindRootSortOverrideCanvas(transform);
            m_StencilValue = maskable ? MaskUtilities.GetStencilDepth(transform, root) : 0;
            m_ShouldRecalculateStencil = false;
        }
        if (m_StencilValue <= 0 || HasActiveMask()) return baseMaterial;
        int id = (1 << m_StencilValue) - 1;
        var material = StencilMaterial.Add(baseMaterial, id, StencilOp.Keep, CompareFunction.NotEqual, ColorWriteMask.All, id, 0);
        StencilMaterial.Remove(m_MaskMaterial);
        m_MaskMaterial = material;
        return material;
    }

    private bool HasActiveMask() => GetComponent<Mask>() is { } mask && mask.IsActive();
}
