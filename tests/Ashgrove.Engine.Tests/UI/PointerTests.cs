/*
 * Drives pointer input through a UiWorld and checks which objects receive clicks, drags, hover and
 * selection. Tests create elements, run a frame, then press, move or release at screen points
 * around the centre (640, 360). Outcomes are read from click lists filled by button listeners,
 * from a DragRecorder attached to the target, or from the event system's own state. Creation order
 * matters, because later siblings lie on top of earlier ones.
 */
using System.Numerics;
using Ashgrove.Engine.UI;

namespace Ashgrove.Engine.Tests.UI;

public class PointerTests : IDisposable
{
    private readonly UiWorld world = new();

    public void Dispose() => world.Dispose();

    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// The returned list is live: the listener appends the button's name at each click, so a test
    /// can read it after any number of actions. Callers run a frame afterwards, before sending
    /// input.
    /// </summary>
    private (Button Button, List<string> Clicks) MakeButton(string name, Transform parent, Vector2 size, Vector2 pos = default)
    {
        var rt = UiWorld.Element(name, parent, size, pos, typeof(Image), typeof(Button));
        var clicks = new List<string>();
        var button = rt.GetComponent<Button>()!;
        button.onClick.AddListener(() => clicks.Add(name));
        return (button, clicks);
    }

    /// <summary>
    /// Ways in which something may lie over the button in the click test; Blocking leaves the
    /// overlay with its default settings.
    /// </summary>
    public enum Cover
    {
        Blocking,
        NotARaycastTarget,
        InGroupThatLetsHitsThrough,
        NoCover,
    }

    [Theory]
    [InlineData(Cover.Blocking, false)]
    [InlineData(Cover.NotARaycastTarget, true)]
    [InlineData(Cover.InGroupThatLetsHitsThrough, true)]
    [InlineData(Cover.NoCover, true)]
    public void AClickReachesTheTopMostGraphicOnly(Cover cover, bool buttonClicked)
    {
        var (_, clicks) = MakeButton("button", world.Canvas.transform, new Vector2(200, 100));
        if (cover != Cover.NoCover)
        {
            // Created after the button, the holder lies above it, and its 400 × 400 overlay covers
            // the whole 200 × 100 button. The holder has no graphic and so cannot take the hit
            // itself.
            var holder = world.Element("holder", new Vector2(400, 400));
            var overlay = UiWorld.Element("overlay", holder, new Vector2(400, 400), default, typeof(Image));
            if (cover == Cover.NotARaycastTarget) overlay.GetComponent<Image>()!.raycastTarget = false;
            // The group sits on the overlay's parent, so the case also shows that the setting
            // reaches graphics below it.
            if (cover == Cover.InGroupThatLetsHitsThrough) holder.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        }
        world.Frame();

        world.Click(Centre);

        Assert.Equal(buttonClicked ? new[] { "button" } : Array.Empty<string>(), clicks);
    }

    [Fact]
    public void RaycastsListHitsTopMostFirstAcrossCanvasesAndDrawOrder()
    {
        // Draw order on this canvas is a, then its child b, then the later sibling c. Hits come
        // back in reverse, which gives c, b, a.
        var a = world.Element("a", new Vector2(300, 300), default, typeof(Image));
        var b = UiWorld.Element("b", a, new Vector2(200, 200), default, typeof(Image));
        var c = world.Element("c", new Vector2(100, 100), default, typeof(Image));
        var upper = new GameObject("Upper", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster)).GetComponent<Canvas>()!;
        // The higher sorting order puts this canvas's hits ahead of those on the world's canvas,
        // whatever their order there.
        upper.sortingOrder = 5;
        UiWorld.Element("top", upper.transform, new Vector2(50, 50), default, typeof(Image));
        // Centred 500 units to the right and 10 wide, it does not reach the tested point and must
        // be missing from the results.
        UiWorld.Element("far", upper.transform, new Vector2(10, 10), new Vector2(500, 0), typeof(Image));
        world.Frame();

        var data = new PointerEventData(world.Events) { position = Centre };
        var results = new List<RaycastResult>();
        world.Events.RaycastAll(data, results);

        Assert.Equal(new[] { "top", "c", "b", "a" }, results.Select(r => r.gameObject!.name));
        Assert.All(results, r => Assert.True(r.isValid));
    }

    [Fact]
    public void ClickNeedsReleaseOverThePressedObjectAndNoDrag()
    {
        var (_, leftClicks) = MakeButton("left", world.Canvas.transform, new Vector2(100, 100), new Vector2(-200, 0));
        var (_, rightClicks) = MakeButton("right", world.Canvas.transform, new Vector2(100, 100), new Vector2(200, 0));
        world.Frame();
        var left = Centre + new Vector2(-200, 0);
        var right = Centre + new Vector2(200, 0);

        // The press lands on one button and the release on the other, so neither has both halves
        // of a click.
        world.Press(left);
        world.Release(right);
        Assert.Empty(leftClicks);
        Assert.Empty(rightClicks);

        // A full click afterwards shows that the failed attempt left no state behind that blocks
        // the button.
        world.Click(left);
        Assert.Equal(new[] { "left" }, leftClicks);
    }

    [Fact]
    public void DraggingPastTheThresholdStartsADragAndCancelsTheClick()
    {
        var rt = world.Element("pad", new Vector2(400, 400), default, typeof(Image), typeof(Button));
        // The recorder shares its object with the button, so the same press can end either as a
        // click or as a drag.
        var recorder = rt.gameObject.AddComponent<DragRecorder>();
        var clicks = 0;
        rt.GetComponent<Button>()!.onClick.AddListener(() => clicks++);
        world.Frame();

        // A move below the threshold (10 pixels) is still a click.
        world.Drag(Centre, Centre + new Vector2(6, 6), 2);
        // The move of (6, 6) is about 8.5 pixels long, under the threshold, so the click goes
        // through and no drag event is sent.
        Assert.Equal(1, clicks);
        Assert.Empty(recorder.Events);

        world.Drag(Centre, Centre + new Vector2(0, 40), 4);
        // The count stays at 1 from the first gesture: the 40-pixel move became a drag, so its
        // release is no click.
        Assert.Equal(1, clicks);
        Assert.Equal("begin", recorder.Events[0]);
        Assert.Equal("end", recorder.Events[^1]);
        // With four steps of 10 pixels, one may be used up in reaching the threshold, which leaves
        // at least three drag events.
        Assert.True(recorder.Events.Count(e => e == "drag") >= 3);
        // The drag begins some pixels away, yet the event still carries the point where the button
        // went down.
        Assert.Equal(Centre, recorder.PressPosition);
    }

    [Fact]
    public void EventsBubbleToTheNearestAncestorThatHandlesThem()
    {
        var (_, clicks) = MakeButton("button", world.Canvas.transform, new Vector2(200, 100));
        var label = world.Canvas.transform.Find("button")!;
        // The text lies over the button's centre and takes the hit, but has no click handler, so
        // the click goes up to its parent.
        UiWorld.Element("label", label, new Vector2(100, 40), default, typeof(Text));
        world.Frame();

        world.Click(Centre);

        Assert.Equal(new[] { "button" }, clicks);
    }

    [Fact]
    public void ListenerThatThrowsIsLoggedAndTheOthersStillRun()
    {
        var (button, clicks) = MakeButton("button", world.Canvas.transform, new Vector2(200, 100));
        // Removes the listener added by MakeButton too, which is why "button" is not expected in
        // the list below.
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => throw new InvalidOperationException("listener failed"));
        button.onClick.AddListener(() => clicks.Add("second"));
        world.Frame();

        world.Click(Centre);

        Assert.Equal(new[] { "second" }, clicks);
        // Searches for the message instead of counting entries, so other logged lines do not
        // disturb the test.
        Assert.Contains(Log.Memory.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("listener failed"));
    }

    [Fact]
    public void PointerOverUiAndHoverEnterExit()
    {
        var rt = world.Element("hover", new Vector2(100, 100), default, typeof(Image));
        var recorder = rt.gameObject.AddComponent<DragRecorder>();
        world.Frame();

        // The element spans 590 to 690 by 310 to 410, so (10, 10) is well outside it.
        world.MoveTo(new Vector2(10, 10));
        Assert.False(world.Events.IsPointerOverGameObject());
        world.MoveTo(Centre);
        Assert.True(world.Events.IsPointerOverGameObject());
        world.MoveTo(new Vector2(10, 10));
        // Exact equality also shows that the first move, over empty space, raised no hover event.
        Assert.Equal(new[] { "enter", "exit" }, recorder.Hover);
    }

    [Fact]
    public void PressingAControlSelectsItAndPressingNothingClearsTheSelection()
    {
        var (button, _) = MakeButton("button", world.Canvas.transform, new Vector2(100, 100));
        world.Frame();
        world.Click(Centre);
        Assert.Same(button.gameObject, world.Events.currentSelectedGameObject);
        // The point (5, 5) lies outside the button, and clicking there must drop the selection
        // made above.
        world.Click(new Vector2(5, 5));
        Assert.Null(world.Events.currentSelectedGameObject);
    }

    [Fact]
    public void ControlsInANonInteractableGroupIgnoreClicks()
    {
        var (button, clicks) = MakeButton("button", world.Canvas.transform, new Vector2(100, 100));
        // The group is on the button's own object, so a control obeys a group beside it and not
        // just one on a parent.
        button.gameObject.AddComponent<CanvasGroup>().interactable = false;
        world.Frame();
        world.Click(Centre);
        Assert.Empty(clicks);
    }
}

/// <summary>
/// Notes the drag and hover callbacks it receives in the order they arrive, for tests to compare.
/// Drag and hover go to separate lists so that pointer movement during a drag does not mix into the
/// drag sequence.
/// </summary>
internal sealed class DragRecorder : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    public readonly List<string> Events = new();
    public readonly List<string> Hover = new();
    public Vector2 PressPosition;

    public void OnBeginDrag(PointerEventData eventData)
    {
        Events.Add("begin");
        // Copied at the start of a drag, because the test reads it after the gesture has ended.
        PressPosition = eventData.pressPosition;
    }

    public void OnDrag(PointerEventData eventData) => Events.Add("drag");

    public void OnEndDrag(PointerEventData eventData) => Events.Add("end");

    public void OnPointerEnter(PointerEventData eventData) => Hover.Add("enter");

    public void OnPointerExit(PointerEventData eventData) => Hover.Add("exit");
}
