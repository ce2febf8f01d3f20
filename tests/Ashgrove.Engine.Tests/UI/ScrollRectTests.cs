/*
 * Checks how a ScrollRect moves its content by drag, inertia, wheel and direct assignment, and
 * what happens at the ends. The constructor builds a vertical list with 1000 - 200 = 800 units of
 * travel and lays it out once before a test begins. The content's anchored Y is the measure used
 * throughout: 0 shows the top, 800 the bottom, and dragging upwards increases it. Tests that
 * measure during a drag hold the pointer down and release it later.
 */
using System.Numerics;
using Ashgrove.Engine.UI;

namespace Ashgrove.Engine.Tests.UI;

public class ScrollRectTests : IDisposable
{
    private readonly UiWorld world = new();
    private readonly ScrollRect scroll;
    private readonly RectTransform content;
    private static readonly Vector2 Centre = new(640, 360);

    public ScrollRectTests()
    {
        // A 300 × 200 view over a 300 × 1000 column anchored at its top.
        var view = world.Element("view", new Vector2(300, 200), default, typeof(Image), typeof(RectMask2D), typeof(ScrollRect));
        content = UiWorld.Element("content", view, new Vector2(0, 1000));
        // Stretching across the view's width makes the zero width in sizeDelta mean the full 300
        // units.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.anchoredPosition = Vector2.Zero;
        scroll = view.GetComponent<ScrollRect>()!;
        scroll.content = content;
        // With horizontal movement off, the tests can look at Y alone.
        scroll.horizontal = false;
        world.Frame();
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void DraggingMovesTheContentAndInertiaCarriesItOnThenDies()
    {
        var reported = new List<Vector2>();
        scroll.onValueChanged.AddListener(reported.Add);
        // The pointer stays down so that the position can be read before inertia adds to it.
        world.Drag(Centre, Centre + new Vector2(0, 100), 10, release: false);
        // The drag starts where the pointer passed the 10-pixel threshold; from there the content follows it.
        Assert.Equal(90, content.anchoredPosition.Y, 3);
        Assert.True(scroll.velocity.Y > 100, $"velocity {scroll.velocity}");
        world.Release(Centre + new Vector2(0, 100));
        float atRelease = content.anchoredPosition.Y;
        Assert.NotEmpty(reported);

        world.Frame(10);
        float later = content.anchoredPosition.Y;
        // Ten frames after the release the content must have moved clearly further, so something
        // other than the pointer carries it.
        Assert.True(later > atRelease + 5, $"content stopped at {later}");
        float speedLater = scroll.velocity.Y;

        world.Frame(600);
        // Inertia has to end at exactly zero instead of fading forever; the later comparison then
        // requires the position to stay identical.
        Assert.Equal(0, scroll.velocity.Y);
        Assert.True(speedLater > 0);
        float settled = content.anchoredPosition.Y;
        world.Frame(30);
        Assert.Equal(settled, content.anchoredPosition.Y);
    }

    [Fact]
    public void NoInertiaStopsAtRelease()
    {
        // Without inertia, the position at release must remain the final one, even after 30 more
        // frames.
        scroll.inertia = false;
        world.Drag(Centre, Centre + new Vector2(0, 100), 10);
        float atRelease = content.anchoredPosition.Y;
        world.Frame(30);
        Assert.Equal(atRelease, content.anchoredPosition.Y);
    }

    [Fact]
    public void ClampedContentCannotPassItsEnds()
    {
        scroll.movementType = ScrollRect.MovementType.Clamped;
        // The content already shows its top, so pulling down has nowhere to go and Y stays at 0.
        world.Drag(Centre, Centre - new Vector2(0, 80), 8);
        Assert.Equal(0, content.anchoredPosition.Y, 3);

        // One 300-pixel pull cannot cover the 800 units of travel, so several pulls and the frames
        // after the release bring it to the bottom.
        world.Drag(Centre, Centre + new Vector2(0, 300), 6, release: false);
        world.Drag(Centre, Centre + new Vector2(0, 300), 6, release: false);
        world.Drag(Centre, Centre + new Vector2(0, 300), 6);
        world.Frame(120);
        Assert.Equal(800, content.anchoredPosition.Y, 3);
        // The normalized position counts from the bottom, so full travel reads as 0.
        Assert.Equal(0, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void ElasticContentOverstretchesLessThanTheDragAndSpringsBack()
    {
        scroll.movementType = ScrollRect.MovementType.Elastic;
        world.Drag(Centre, Centre - new Vector2(0, 100), 10, release: false);
        float stretched = content.anchoredPosition.Y;
        // Pulled 100 pixels past the top, the content must give way, but by less than the pointer
        // moved.
        Assert.InRange(stretched, -99f, -1f);

        world.Release(Centre - new Vector2(0, 100));
        world.Frame(120);
        // Compared to one decimal place, since the spring approaches its rest position gradually.
        Assert.Equal(0, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void NormalizedPositionAndStopMovement()
    {
        scroll.verticalNormalizedPosition = 0;
        // Y is (1 - normalized) × 800, which gives 800 for 0, 0 for 1 and 400 for 0.5.
        Assert.Equal(800, content.anchoredPosition.Y, 3);
        scroll.verticalNormalizedPosition = 1;
        Assert.Equal(0, content.anchoredPosition.Y, 3);
        scroll.normalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(400, content.anchoredPosition.Y, 3);

        scroll.velocity = new Vector2(0, 500);
        // Clears the velocity just set; otherwise the five frames would carry the content away
        // from 400.
        scroll.StopMovement();
        world.Frame(5);
        Assert.Equal(400, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void AButtonInsideTheListIsNotClickedByADrag()
    {
        var item = UiWorld.Element("item", content, new Vector2(200, 80), new Vector2(0, -100), typeof(Image), typeof(Button));
        // Anchored at the content's top, the item's centre is at 460 - 100 = 360, so the drag
        // starts right on the button.
        item.anchorMin = item.anchorMax = new Vector2(0.5f, 1);
        int clicks = 0;
        item.GetComponent<Button>()!.onClick.AddListener(() => clicks++);
        world.Frame();

        world.Drag(Centre, Centre + new Vector2(0, 60), 6);
        Assert.Equal(0, clicks);
        Assert.True(content.anchoredPosition.Y > 50);

        // Stops inertia first, so the item cannot move between working out its position and
        // clicking it.
        scroll.StopMovement();
        world.Frame();
        // The item rises with the content, so its scroll offset is added to the starting height of
        // 360.
        var onItem = new Vector2(640, 460 - 100 + content.anchoredPosition.Y);
        world.Click(onItem);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void WheelScrollsByTheSensitivity()
    {
        scroll.scrollSensitivity = 20;
        Input.SetMousePosition(Centre);
        Input.AddScroll(new Vector2(0, -2));
        world.Frame();
        // Two notches down at a sensitivity of 20 move the content 40 units towards its end.
        Assert.Equal(40, content.anchoredPosition.Y, 3);
    }
}
