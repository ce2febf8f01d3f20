/*
 * Swaps in a stencil material so that the image's pixels are tested against the bits of its
 * enclosing masks.
 */
using Ashgrove.Engine.Rendering;
using Ashgrove.Engine.UI;

namespace Ashgrove.Engine.Raylib.Tests;

/// <summary>An image drawn only where the enclosing masks have not written (stencil compare not-equal).</summary>
internal sealed class OutsideMasksImage : Image
{
    public override Material GetModifiedMaterial(Material baseMaterial)
    {
        if (m_ShouldRecalculateStencil)
        {
            var root = MaskUtilities.FindRootSortOverrideCanvas(transform);
            m_StencilValue = maskable ? MaskUtilities.GetStencilDepth(transform, root) : 0;
            m_ShouldRecalculateStencil = false;
        }
        if (m_StencilValue <= 0 || isMaskingGraphic) return baseMaterial;
        // Sets one bit per mask level: depth 1 gives 1, depth 2 gives 3. The id is also the read
        // mask, and write mask 0 leaves the stencil as the masks wrote it.
        int id = (1 << m_StencilValue) - 1;
        var mat = StencilMaterial.Add(baseMaterial, id, StencilOp.Keep, CompareFunction.NotEqual, ColorWriteMask.All, id, 0);
        StencilMaterial.Remove(m_MaskMaterial);
        m_MaskMaterial = mat;
        return mat;
    }
}
