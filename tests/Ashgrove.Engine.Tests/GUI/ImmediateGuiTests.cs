/*
 * Runs the immediate-mode GUI through frames of a headless host and checks the events seen, the
 * controls recorded in GUI.drawnControls and the vertices in GUI.drawList. A test gives a drawing
 * delegate to a Panel component, sets pointer, key and button state through Input, then calls
 * host.Step, which runs OnGUI once per event. Input therefore has to be set before the step that
 * should see it. Positions in the tests are top-left GUI pixels, while the host and the draw list
 * use bottom-left ones.
 */
using System.Numerics;

namespace Ashgrove.Engine.Tests.GUI;

using GUI = Ashgrove.Engine.GUI;

public class ImmediateGuiTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public ImmediateGuiTests()
    {
        // PointAt flips y with this height and the expected bounds below subtract from 720, so
        // changing the size here changes those numbers too.
        Screen.width = 1280;
        Screen.height = 720;
    }

    public void Dispose() => host.Dispose();

    /// <summary>Draws what <see cref="draw"/> says and writes down the events it saw.</summary>
    internal sealed class Panel : MonoBehaviour
    {
        public Action draw = () => { };
        public readonly List<string> seen = new();

        protected internal override void OnGUI()
        {
            // The type is noted before draw runs, so the record shows the event as it arrived,
            // whatever a control then does with it.
            seen.Add(Event.current!.type.ToString());
            draw();
        }
    }

    private static Panel Make(Action draw, string name = "Panel")
    {
        var p = new GameObject(name).AddComponent<Panel>();
        p.draw = draw;
        return p;
    }

    // The pointer in GUI pixels (top-left origin) as the host feeds it (bottom-left origin).
    private static void PointAt(Vector2 gui) => Input.SetMousePosition(new Vector2(gui.X, Screen.height - gui.Y));

    /// <summary>
    /// Move, press and release each get a frame of their own, so they reach the controls as
    /// separate events in that order. The button ends up released, ready for another click.
    /// </summary>
    private void Click(Vector2 gui)
    {
        PointAt(gui);
        host.Step();
        Input.SetMouseButtonState(0, true);
        host.Step();
        Input.SetMouseButtonState(0, false);
        host.Step();
    }

    [Fact]
    public void OnGuiRunsOncePerEventOfTheFrameWithLayoutFirstAndRepaintLast()
    {
        var panel = Make(() => { });
        PointAt(new Vector2(10, 10));
        host.Step();
        // The first step only settles the pointer at (10, 10). Its events are dropped so that the
        // list below holds a single frame.
        panel.seen.Clear();

        PointAt(new Vector2(30, 10));
        Input.SetMouseButtonState(0, true);
        Input.QueueKeyPress(KeyCode.A);
        Input.AddText("a");
        Input.AddScroll(new Vector2(0, 1));
        host.Step();

        // The queued key press and the added text each bring a KeyDown. The key goes up by itself
        // in the next frame, whereas the mouse button stays held and so gives no MouseUp there.
        Assert.Equal(new[] { "Layout", "MouseMove", "MouseDown", "ScrollWheel", "KeyDown", "KeyDown", "Repaint" }, panel.seen);
        panel.seen.Clear();
        host.Step();
        Assert.Equal(new[] { "Layout", "KeyUp", "Repaint" }, panel.seen);
        Assert.Null(Event.current);
    }

    [Fact]
    public void EventsCarryTheirPointerKeyAndButtonInGuiSpace()
    {
        var log = new List<string>();
        Make(() =>
        {
            var e = Event.current!;
            GUI.BeginGroup(new Rect(100, 50, 200, 200));
            // Logged inside the group, so positions are relative to it: pointer (110, 60) less the
            // group's (100, 50) reads <10, 10>. The delta is a difference between two positions,
            // so the group's offset does not show in it.
            if (e.type is EventType.MouseDown or EventType.MouseDrag) log.Add($"{e.type} {e.button} {e.mousePosition} {e.delta}");
            if (e.type == EventType.KeyDown) log.Add($"{e.type} {e.keyCode} '{e.character}' shift={e.shift}");
            GUI.EndGroup();
        });
        PointAt(new Vector2(110, 60));
        host.Step();

        Input.SetKeyState(KeyCode.LeftShift, true);
        Input.SetMouseButtonState(1, true);
        host.Step();
        PointAt(new Vector2(120, 64));
        // Shift and button 1 are still held from the frame before, so the move to (120, 64)
        // arrives as a MouseDrag and Return reports shift=True.
        Input.QueueKeyPress(KeyCode.Return);
        host.Step();

        Assert.Equal(new[]
        {
            "MouseDown 1 <10, 10> <0, 0>",
            "KeyDown LeftShift '\0' shift=True",
            "MouseDrag 1 <20, 14> <10, 4>",
            "KeyDown Return '\0' shift=True",
        }, log);
    }

    [Fact]
    public void GroupsOffsetNestAndClipWhatTheyContain()
    {
        Make(() =>
        {
            GUI.BeginGroup(new Rect(100, 50, 300, 200));
            GUI.Box(new Rect(10, 10, 50, 20), "outer");
            GUI.BeginGroup(new Rect(20, 30, 100, 40));
            GUI.Box(new Rect(5, 5, 200, 20), "inner");
            GUI.EndGroup();
            GUI.EndGroup();
            GUI.Label(new Rect(1, 2, 30, 20), "free");
        });
        host.Step();

        // Offsets of nested groups add up: the inner box lies at x 100 + 20 + 5 = 125 and y 50 +
        // 30 + 5 = 85. The recorded rectangle is not clipped and keeps its width of 200; only the
        // drawn vertices are cut.
        Assert.Equal(new[]
        {
            new GUIDrawnControl(GUIControlKind.Box, new Rect(110, 60, 50, 20), "outer"),
            new GUIDrawnControl(GUIControlKind.Box, new Rect(125, 85, 200, 20), "inner"),
            new GUIDrawnControl(GUIControlKind.Label, new Rect(1, 2, 30, 20), "free"),
        }, GUI.drawnControls);
        // The inner box is cut at its group's right edge (x 220); the draw list is in bottom-left pixels.
        var (min, max) = FlatBounds();
        // The left edge 110 and the top 60 come from the outer box, the bottom 85 + 20 = 105 from
        // the inner one. Flipping y turns the lower edge into the minimum, 615, and the upper edge
        // into the maximum, 660.
        Assert.Equal(new Vector2(110, 720 - 105), min);
        Assert.Equal(new Vector2(220, 720 - 60), max);
    }

    [Fact]
    public void AButtonIsTrueWhenReleasedOverItAfterBeingPressedOnIt()
    {
        int clicks = 0;
        Make(() =>
        {
            GUI.BeginGroup(new Rect(200, 100, 300, 100));
            if (GUI.Button(new Rect(20, 20, 100, 30), "Go")) clicks++;
            GUI.EndGroup();
        });

        // With the group's offset the button covers x 220 to 320 and y 120 to 150, so (250, 130)
        // hits it and (150, 130) passes to its left.
        Click(new Vector2(250, 130));
        Assert.Equal(1, clicks);

        // Outside the button, and pressed outside then released over it: no click.
        Click(new Vector2(150, 130));
        PointAt(new Vector2(150, 130));
        Input.SetMouseButtonState(0, true);
        host.Step();
        PointAt(new Vector2(250, 130));
        host.Step();
        Input.SetMouseButtonState(0, false);
        host.Step();
        Assert.Equal(1, clicks);

        // Pressed on it, dragged off and released elsewhere: no click, and the pointer is free again.
        PointAt(new Vector2(250, 130));
        host.Step();
        Input.SetMouseButtonState(0, true);
        host.Step();
        // A pressed button holds hotControl until the release, even while the pointer is
        // elsewhere. If it were not given back, later controls could not react to the pointer.
        Assert.NotEqual(0, GUIUtility.hotControl);
        PointAt(new Vector2(600, 400));
        host.Step();
        Input.SetMouseButtonState(0, false);
        host.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(0, GUIUtility.hotControl);
    }

    [Fact]
    public void AButtonBeyondItsGroupsClipOrWhileGuiIsDisabledIgnoresThePointer()
    {
        int clicks = 0;
        bool enabled = true;
        Make(() =>
        {
            GUI.enabled = enabled;
            GUI.BeginGroup(new Rect(0, 0, 100, 100));
            if (GUI.Button(new Rect(80, 10, 100, 30), "Half")) clicks++;
            GUI.EndGroup();
        });

        // The button spans x 80 to 180 but its group ends at 100. So (150, 20) is on the button
        // yet clipped away, while (90, 20) is in the part that remains.
        Click(new Vector2(150, 20));
        Assert.Equal(0, clicks);
        Click(new Vector2(90, 20));
        Assert.Equal(1, clicks);
        enabled = false;
        Click(new Vector2(90, 20));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TheFirstControlToUseAnEventTakesItFromTheOthers()
    {
        var clicks = new List<string>();
        Make(() =>
        {
            if (GUI.Button(new Rect(10, 10, 100, 30), "under")) clicks.Add("under");
        }, "Under");
        Make(() =>
        {
            if (GUI.Button(new Rect(10, 10, 100, 30), "over")) clicks.Add("over");
        }, "Over");

        // Both buttons cover the same rectangle. The panel made first gets the click, and the
        // second never sees a usable press.
        Click(new Vector2(50, 20));

        Assert.Equal(new[] { "under" }, clicks);
    }

    [Fact]
    public void OnlyStartedActiveEnabledDrawersAreCalledAndLeftOpenGroupsAreClosed()
    {
        var off = Make(() => GUI.Label(new Rect(0, 0, 10, 10), "off"));
        // Switched off before any frame has run, so it must not see a single event; the next panel
        // is destroyed just as early.
        off.enabled = false;
        var gone = Make(() => GUI.Label(new Rect(0, 0, 10, 10), "gone"));
        EngineObject.Destroy(gone.gameObject);
        host.Step();
        Make(() => GUI.BeginGroup(new Rect(5, 5, 10, 10)), "Leaky");
        var after = Make(() => GUI.Label(new Rect(0, 0, 10, 10), "after"));
        host.Step();

        // The label is recorded at (0, 0). Had the group left open by the panel before it still
        // applied, it would be at (5, 5).
        Assert.Equal(new[] { new GUIDrawnControl(GUIControlKind.Label, new Rect(0, 0, 10, 10), "after") }, GUI.drawnControls);
        Assert.Contains("GUI: Panel.OnGUI left 1 group(s) open", Log.Memory.Messages);
        Assert.Empty(off.seen);

        GUI.Label(new Rect(0, 0, 10, 10), "outside");
        Assert.Contains("You can only call GUI functions from inside OnGUI.", Log.Memory.Messages);
        // Passes only if "Layout" is the one match, as just one frame has run since this panel was
        // made.
        Assert.Single(after.seen, "Layout");
    }

    [Fact]
    public void LayoutStacksControlsDownTheArea()
    {
        bool pressed = false;
        Make(() =>
        {
            GUILayout.BeginArea(new Rect(100, 100, 200, 300));
            GUILayout.Label("Title");
            GUILayout.Space(10);
            // The button answers true for a single event, so the result is gathered with |= to
            // survive the later OnGUI calls of the same click.
            pressed |= GUILayout.Button("Press");
            GUILayout.EndArea();
        });
        host.Step();

        var drawn = GUI.drawnControls;
        Assert.Equal(2, drawn.Count);
        Assert.Equal(new Vector2(100, 100), drawn[0].Rect.position);
        Assert.True(drawn[0].Rect.width < 200);
        float line = drawn[0].Rect.height;
        // The button starts below the label's height, the standard spacing and the extra 10
        // pixels. It fills the area's width of 200, while the label is only as wide as it needs.
        Assert.Equal(new Rect(100, 100 + line + GUILayout.Spacing + 10, 200, line), drawn[1].Rect);

        Click(drawn[1].Rect.center);
        Assert.True(pressed);
    }

    [Fact]
    public void WithoutDrawersTheDrawListStaysEmpty()
    {
        var panel = Make(() => GUI.Box(new Rect(0, 0, 10, 10), ""));
        host.Step();
        // Even a box without text draws its background, which proves that the list was filled
        // before the panel goes away.
        Assert.NotEqual(0, GUI.drawList.commandCount);

        EngineObject.Destroy(panel.gameObject);
        host.Step(2);
        Assert.Equal(0, GUI.drawList.commandCount);
    }

    // Where the backgrounds (the draws without a font) were drawn.
    internal static (Vector2 min, Vector2 max) FlatBounds()
    {
        var list = GUI.drawList;
        // Starting from the opposite extremes lets the first vertex set both corners. If nothing
        // without a font was drawn, the corners come back in this inverted state.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var cmd in list.Commands)
        {
            if (cmd.font != null) continue;
            for (int i = cmd.indexStart; i < cmd.indexStart + cmd.indexCount; i++)
            {
                var p = list.Vertices[list.Indices[i]].position;
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        return (min, max);
    }
}
