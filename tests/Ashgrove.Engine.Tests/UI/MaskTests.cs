/*
 * Checks how UI masks limit both pointer hits and drawing. The tests build a small hierarchy in a
 * UiWorld, run a frame, and then either raycast at chosen screen points or read the commands in
 * the canvas's last draw list. Expected coordinates rest on elements being centred at (640, 360)
 * unless given an offset. Two helper components at the end take part in the tests: one reverses
 * the hit filter of Mask, the other reverses the stencil comparison of Image.
 */
using System.Numerics;
using Ashgrove.Engine.Rendering;
using Ashgrove.Engine.UI;

namespace Ashgrove.Engine.Tests.UI;

public class MaskTests : IDisposable
{
    private readonly UiWorld world = new();
    /// <summary>
    /// Shared by the HitsAt calls of one test, so a second call gives correct names only because
    /// RaycastAll replaces the earlier hits.
    /// </summary>
    private readonly List<RaycastResult> results = new();

    public void Dispose() => world.Dispose();

    private List<string> HitsAt(Vector2 p)
    {
        world.Events.RaycastAll(new PointerEventData(world.Events) { position = p }, results);
        return results.Select(r => r.gameObject!.name).ToList();
    }

    [Theory]
    [InlineData(typeof(Mask))]
    [InlineData(typeof(RectMask2D))]
    [InlineData(typeof(InvertedHitMask))]
    public void MasksDecideWhereTheirChildrenCatchHits(Type maskType)
    {
        // The mask covers x 590 to 690 and the child x 440 to 840, so (640, 360) lies in both and
        // (780, 360) in the child alone.
        var mask = world.Element("mask", new Vector2(100, 100), default, typeof(Image), maskType);
        // A child larger than the mask: part of it lies outside.
        UiWorld.Element("child", mask, new Vector2(400, 100), default, typeof(Image));
        world.Frame();
        bool inverted = maskType == typeof(InvertedHitMask);

        // The filter sits on the mask's object, so it rules over the mask's own graphic too.
        Assert.Equal(inverted ? Array.Empty<string>() : new[] { "child", "mask" }, HitsAt(new Vector2(640, 360)));
        Assert.Equal(inverted ? new[] { "child" } : Array.Empty<string>(), HitsAt(new Vector2(780, 360)));

        ((Behaviour)mask.GetComponent(maskType)!).enabled = false;
        // With the mask component disabled its filter no longer applies, so the child is hit
        // outside the mask whichever type is under test.
        Assert.Equal(new[] { "child" }, HitsAt(new Vector2(780, 360)));
    }

    [Fact]
    public void MaskWritesTheStencilAndItsChildrenTestIt()
    {
        var outer = world.Element("outer", new Vector2(300, 300), default, typeof(Image), typeof(Mask));
        var inner = UiWorld.Element("inner", outer, new Vector2(200, 200), default, typeof(Image), typeof(Mask));
        UiWorld.Element("leaf", inner, new Vector2(50, 50), default, typeof(Image));
        UiWorld.Element("plain", outer, new Vector2(50, 50), default, typeof(Image));
        // Opting out of masking must give this graphic no stencil test although it sits under the
        // outer mask.
        UiWorld.Element("unmasked", outer, new Vector2(50, 50), default, typeof(Image)).GetComponent<Image>()!.maskable = false;
        world.Frame();

        var cmds = world.Canvas.lastDrawList.Commands.ToArray();
        var order = cmds.Select(c => c.graphic.name + (c.isMaskPop ? "/pop" : "")).ToArray();
        // A mask's pop comes after its last descendant, so "plain" is drawn once the inner mask
        // has been undone but while the outer one still holds.
        Assert.Equal(new[] { "outer", "inner", "leaf", "inner/pop", "plain", "unmasked", "outer/pop" }, order);

        var s = cmds.Select(c => c.stencil).ToArray();
        Assert.Equal(new UIStencilState(1, StencilOp.Replace, CompareFunction.Always, 255, 255, ColorWriteMask.All), s[0]);
        // The inner mask at depth 2 passes where bit 1 is already set by the outer mask, and there
        // it writes 3, so its area is the overlap of both.
        Assert.Equal(new UIStencilState(3, StencilOp.Replace, CompareFunction.Equal, 1, 3, ColorWriteMask.All), s[1]);
        Assert.Equal(new UIStencilState(3, StencilOp.Keep, CompareFunction.Equal, 3, 0, ColorWriteMask.All), s[2]);
        // The inner pop puts 1 back where 3 was written, without touching colour, which returns
        // the stencil to what "plain" expects.
        Assert.Equal(new UIStencilState(1, StencilOp.Replace, CompareFunction.Equal, 1, 3, ColorWriteMask.None), s[3]);
        Assert.Equal(new UIStencilState(1, StencilOp.Keep, CompareFunction.Equal, 1, 0, ColorWriteMask.All), s[4]);
        Assert.False(s[5].enabled);
        // The outermost pop has no parent value to restore, so it writes zero.
        Assert.Equal(new UIStencilState(1, StencilOp.Zero, CompareFunction.Always, 255, 255, ColorWriteMask.None), s[6]);
        // The pop starts at the same index as the mask's own draw, so it covers the same shape
        // that wrote the stencil.
        Assert.Equal(cmds[0].indexStart, cmds[6].indexStart);
    }

    [Fact]
    public void AHiddenMaskGraphicWritesOnlyTheStencil()
    {
        var m = world.Element("mask", new Vector2(100, 100), default, typeof(Image), typeof(Mask));
        m.GetComponent<Mask>()!.showMaskGraphic = false;
        world.Frame();
        Assert.Equal(ColorWriteMask.None, world.Canvas.lastDrawList.Commands[0].stencil.colorWriteMask);
    }

    [Fact]
    public void AGraphicCanOverrideItsMaterialToDrawOutsideItsMasks()
    {
        var mask = world.Element("mask", new Vector2(100, 100), default, typeof(Image), typeof(Mask));
        UiWorld.Element("shade", mask, new Vector2(400, 400), default, typeof(OutsideMasksImage));
        world.Frame();

        // Command 0 is the mask's own graphic, which makes the shade the second command.
        var shade = world.Canvas.lastDrawList.Commands[1];
        Assert.Equal("shade", shade.graphic.name);
        Assert.Equal(CompareFunction.NotEqual, shade.stencil.comparison);
        // Where the mask wrote (1) the shade does not draw; elsewhere (0) it does.
        Assert.False(shade.stencil.Passes(1));
        Assert.True(shade.stencil.Passes(0));
    }

    [Fact]
    public void RectMaskClipsDrawsAndDropsGraphicsWhollyOutside()
    {
        var clip = world.Element("clip", new Vector2(200, 100), default, typeof(RectMask2D));
        UiWorld.Element("inside", clip, new Vector2(50, 50), default, typeof(Image));
        UiWorld.Element("outside", clip, new Vector2(50, 50), new Vector2(400, 0), typeof(Image));
        world.Frame();

        var cmds = world.Canvas.lastDrawList.Commands.ToArray();
        // The clip object has no graphic of its own, and "outside" spans x 1015 to 1065, beyond
        // the clip's right edge at 740, so one command remains.
        var only = Assert.Single(cmds);
        Assert.Equal("inside", only.graphic.name);
        Assert.True(only.clipEnabled);
        Assert.Equal(new Rect(540, 310, 200, 100), only.clipRect);
    }
}

/// <summary>A mask whose children take hits only outside its rectangle.</summary>
internal sealed class InvertedHitMask : Mask
{
    /// <summary>
    /// Answers true while disabled so that a switched-off mask filters nothing, and otherwise
    /// reverses the rectangle test.
    /// </summary>
    public override bool IsRaycastLocationValid(Vector2 sp, Camera? eventCamera) =>
        !isActiveAndEnabled || !RectTransformUtility.RectangleContainsScreenPoint((RectTransform)transform, sp, eventCamera);
}

/// <summary>An image drawn only where the enclosing masks have not written.</summary>
internal sealed class OutsideMasksImage : Image
{
    /// <summary>
    /// Returns the base material when no stencil test applies, and otherwise a variant that passes
    /// where the enclosing masks' bits are not all set.
    /// </summary>
    public override Material GetModifiedMaterial(Material baseMaterial)
    {
        // The depth is looked up again only when flagged as stale; between changes the cached
        // value is used.
        if (m_ShouldRecalculateStencil)
        {
            var root = MaskUtilities.FindRootSortOverrideCanvas(transform);
            m_StencilValue = maskable ? MaskUtilities.GetStencilDepth(transform, root) : 0;
            m_ShouldRecalculateStencil = false;
        }
        // Depth 0 means there is no mask to draw outside of, and a graphic that is itself a mask
        // must keep its material.
        if (m_StencilValue <= 0 || isMaskingGraphic) return baseMaterial;
        // Sets one bit per enclosing mask: depth 1 gives 1, depth 2 gives 3. It serves as both
        // reference and read mask, and the write mask of 0 leaves the stencil unchanged.
        int id = (1 << m_StencilValue) - 1;
        var mat = StencilMaterial.Add(baseMaterial, id, StencilOp.Keep, CompareFunction.NotEqual, ColorWriteMask.All, id, 0);
        // The previous material is given back after the new one is obtained, and the field then
        // holds the one to give back next time.
        StencilMaterial.Remove(m_MaskMaterial);
        m_MaskMaterial = mat;
        return mat;
    }
}
