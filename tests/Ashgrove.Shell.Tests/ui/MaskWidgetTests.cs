/*
 * Checks three masking widgets by running headless frames and reading what comes out: global
 * shader values for UIClipMask, stencil states in the canvas draw list for InvertImage, and
 * raycast results for InvertMask. Each test builds its elements in a fresh UiWorld and calls Frame
 * before it looks at shader values or draw commands, because both are produced by the frame.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.Rendering;
using Ashgrove.Engine.UI;
using Ashgrove.Shell.UI;

namespace Ashgrove.Shell.Tests.UI;

public class MaskWidgetTests : IDisposable
{
    private readonly UiWorld world = new();
    private readonly List<RaycastResult> hits = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Reads the draw list of the latest frame. A masking graphic also has a pop command under the
    /// same name, so pops are filtered out; Single then throws unless exactly one command is left,
    /// which makes unique element names a precondition.
    /// </summary>
    private UIDrawCommand CommandOf(string name) =>
        world.Canvas.lastDrawList.Commands.ToArray().Single(c => c.graphic.name == name && !c.isMaskPop);

    [Fact]
    public void ClipMaskPublishesItsWorldRectangleEveryFrame()
    {
        var rt = world.Element("clip", new Vector2(200, 100), default, typeof(UIClipMask));
        // With anchors and pivot at zero, anchoredPosition is the rectangle's bottom-left corner,
        // so the maxima are 100 + 200 = 300 and 50 + 100 = 150.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(100, 50);
        world.Frame();

        Assert.Equal(100, Shader.GetGlobalFloat("_CornerMinX"));
        Assert.Equal(50, Shader.GetGlobalFloat("_CornerMinY"));
        Assert.Equal(300, Shader.GetGlobalFloat("_CornerMaxX"));
        Assert.Equal(150, Shader.GetGlobalFloat("_CornerMaxY"));
        Assert.Equal(Time.unscaledTime, Shader.GetGlobalFloat("_UnscaleTime"));

        // Stopping scaled time shows that the published clock is the unscaled one and that the
        // rectangle still follows a move: its top becomes 10 + 100 = 110.
        Time.timeScale = 0;
        rt.anchoredPosition = new Vector2(0, 10);
        world.Frame();
        Assert.Equal(0, Shader.GetGlobalFloat("_CornerMinX"));
        Assert.Equal(110, Shader.GetGlobalFloat("_CornerMaxY"));
        Assert.True(Shader.GetGlobalFloat("_UnscaleTime") > 0);
        Assert.Equal(Time.unscaledTime, Shader.GetGlobalFloat("_UnscaleTime"));
    }

    [Fact]
    public void InvertedImageDrawsOnlyWhereTheEnclosingMasksHaveNotWritten()
    {
        var outer = world.Element("outer", new Vector2(300, 300), default, typeof(Image), typeof(Mask));
        UiWorld.Element("shade", outer, new Vector2(1280, 720), default, typeof(InvertImage));
        var inner = UiWorld.Element("inner", outer, new Vector2(100, 100), default, typeof(Image), typeof(Mask));
        UiWorld.Element("deep", inner, new Vector2(1280, 720), default, typeof(InvertImage));
        world.Element("free", new Vector2(50, 50), default, typeof(InvertImage));
        world.Frame();

        var shade = CommandOf("shade").stencil;
        // One enclosing mask owns stencil bit 1. NotEqual against 1 rejects pixels where that bit
        // is set, and the zero write mask leaves the buffer as it was for later graphics.
        Assert.Equal(new UIStencilState(1, StencilOp.Keep, CompareFunction.NotEqual, 1, 0, ColorWriteMask.All), shade);
        Assert.False(shade.Passes(1)); // inside the mask
        Assert.True(shade.Passes(0));  // outside it

        // Under two masks: drawn wherever not both have written.
        var deep = CommandOf("deep").stencil;
        // Two nested masks use bits 1 and 2, so the reference is 3. A pixel with just the outer
        // bit holds 1, which differs from 3, and is drawn.
        Assert.Equal(new UIStencilState(3, StencilOp.Keep, CompareFunction.NotEqual, 3, 0, ColorWriteMask.All), deep);
        Assert.False(deep.Passes(3));
        Assert.True(deep.Passes(1));
        Assert.True(deep.Passes(0));

        // No mask above: a plain image, no stencil test.
        Assert.False(CommandOf("free").stencil.enabled);
    }

    [Fact]
    public void AnInvertedImageThatIsItselfAMaskDrawsLikeAPlainOne()
    {
        var outer = world.Element("outer", new Vector2(300, 300), default, typeof(Image), typeof(Mask));
        UiWorld.Element("inverted", outer, new Vector2(100, 100), default, typeof(InvertImage), typeof(Mask));
        UiWorld.Element("plain", outer, new Vector2(100, 100), default, typeof(Image), typeof(Mask));
        world.Frame();

        // With a Mask on the same object the inversion gives way: the graphic compares with Equal,
        // so it draws inside the outer mask like any nested mask.
        Assert.Equal(CommandOf("plain").stencil, CommandOf("inverted").stencil);
        Assert.Equal(CompareFunction.Equal, CommandOf("inverted").stencil.comparison);
    }

    [Fact]
    public void InvertedMaskAcceptsHitsOnlyOutsideItsRectangle()
    {
        // The mask is the centre 100 × 100 of the screen; its child covers 400 × 100 around it.
        var mask = world.Element("window", new Vector2(100, 100), default, typeof(Image), typeof(InvertMask));
        UiWorld.Element("shade", mask, new Vector2(400, 100), default, typeof(Image));
        world.Frame();

        // The centre lies inside both rectangles, yet the mask refuses it for itself and its
        // child. At x = 780 the point is outside the mask (590 to 690) but inside the child (440
        // to 840), so the child alone is hit.
        Assert.Empty(HitsAt(new Vector2(640, 360)));
        Assert.Equal(new[] { "shade" }, HitsAt(new Vector2(780, 360)));

        // Once disabled, the component no longer filters hits, so both graphics answer, the child
        // first because it lies on top.
        mask.GetComponent<InvertMask>()!.enabled = false;
        Assert.Equal(new[] { "shade", "window" }, HitsAt(new Vector2(640, 360)));
    }

    /// <summary>
    /// The shared hits list is refilled by each RaycastAll, so the names are copied into a new list
    /// that stays valid after the next call.
    /// </summary>
    private List<string> HitsAt(Vector2 p)
    {
        world.Events.RaycastAll(new PointerEventData(world.Events) { position = p }, hits);
        return hits.Select(r => r.gameObject!.name).ToList();
    }
}
