/*
 * Covers GUI events, legacy animation and engine event listeners as Lua scripts reach them. Input
 * is simulated by setting the mouse state and stepping the headless host, which runs the GUI panel
 * and its Lua callback within the frame. Callbacks leave what they saw in Lua globals, and a
 * follow-up script or a direct read brings it back to C#. Animation tests depend on the exact step
 * length, since blend weights and clip times are computed from it.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.Rendering;
using Ashgrove.Engine.UI;
using Ashgrove.Shell.Battle;

namespace Ashgrove.Shell.Tests.Script.Engine;

using Animation = Ashgrove.Engine.Rendering.Animation;
using AnimationState = Ashgrove.Engine.Rendering.AnimationState;

public class ImmediateGuiScriptTests
{
    /// <summary>
    /// Follows one click from simulated input to a Lua callback. The script also reads
    /// Event.current outside any GUI pass, where it must be nil, and inside the callback, where it
    /// must describe the click.
    /// </summary>
    [Fact]
    public void AScriptButtonCallbackReadsTheEventItWasClickedIn()
    {
        using var world = new ScriptWorld();
        // The script sets onClick and reads members of the panel, so the panel's class is bound
        // into this Lua state before the object is handed over.
        CameraShakeGUIPanelLua.Register(world.Lua);
        Screen.width = 1280;
        Screen.height = 720;
        var panel = new GameObject("Panel").AddComponent<CameraShakeGUIPanel>();
        world.Lua.SetGlobal("panel", panel);
        world.Run("""
            outside = Event.current
            panel.onClick = function()
              local e = Event.current
              clicked = { type = e.type, button = e.button, x = e.mousePosition.x, inside = e.rawType == EventType.MouseUp }
            end
            useLayout = panel.useGUILayout
            invoking = panel:IsInvoking()
            """);

        // The button's centre, in the host's bottom-left pixels.
        var centre = new Vector2(panel.rect.xMax - panel.buttonWidth / 2 - 6, 720 - panel.rect.center.Y);
        // Pointer move, press and release each get their own frame, so the panel sees the button
        // go down over it and then come up; setting them together would lose the press.
        Input.SetMousePosition(centre);
        world.Host.Step();
        Input.SetMouseButtonState(0, true);
        world.Host.Step();
        Input.SetMouseButtonState(0, false);
        world.Host.Step();

        Assert.Empty(world.Errors);
        Assert.Null(world.Global<object>("outside"));
        Assert.True(world.Global<bool>("useLayout"));
        Assert.False(world.Global<bool>("invoking"));
        // Spreads the callback's table into plain globals for typed reads. Had the callback not
        // run, `clicked` would be nil and indexing it would raise an error.
        world.Run("t = clicked.type; b = clicked.button; x = clicked.x; inside = clicked.inside");
        // A control that handles the release marks it used; the callback runs after that.
        Assert.Equal((long)EventType.Used, world.Global<long>("t"));
        // rawType still says MouseUp after the event was used, so a callback can tell which action
        // caused it.
        Assert.True(world.Global<bool>("inside"));
        Assert.Equal(0L, world.Global<long>("b"));
        // The pointer in the panel's group: the button's centre from the panel's left edge.
        Assert.Equal(panel.rect.width - 6 - panel.buttonWidth / 2, world.Global<double>("x"), 3);
        // The press and release together count as one click.
        Assert.Equal(1, panel.clicks);
    }

    /// <summary>
    /// A fresh event starts as Ignore, and Use changes type to Used while rawType keeps the earlier
    /// kind, which the last line of the script checks.
    /// </summary>
    [Fact]
    public void ScriptsMakeEventsAndUseThem()
    {
        using var world = new ScriptWorld();
        world.Run("""
            local e = Event()
            blank = e.type == EventType.Ignore
            e.type = EventType.KeyDown
            e.keyCode = KeyCode.Return
            e.character = "x"
            isKey, char, code = e.isKey, e.character, e.keyCode
            e:Use()
            used = e.type == EventType.Used and e.rawType ~= EventType.Used
            """);

        Assert.Empty(world.Errors);
        Assert.True(world.Global<bool>("blank"));
        Assert.True(world.Global<bool>("isKey"));
        // A C# char crosses into Lua as a one-character string, in both directions.
        Assert.Equal("x", world.Global<string>("char"));
        Assert.Equal((long)KeyCode.Return, world.Global<long>("code"));
        Assert.True(world.Global<bool>("used"));
    }

    [Fact]
    public void ScriptsPlayAndCrossFadeLegacyAnimationAndTuneItsStates()
    {
        using var world = new ScriptWorld();
        var go = new GameObject("Door");
        var anim = go.AddComponent<Animation>();
        // Each clip holds localPosition.x at a constant value, 0 for closed and 10 for open, so
        // the blended position shows the weights directly: x is 10 times the weight of open.
        foreach (var (name, x) in new[] { ("closed", 0f), ("open", 10f) })
        {
            var clip = new AnimationClip(name) { wrapMode = WrapMode.Loop };
            clip.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Constant(0, 2, x));
            anim.AddClip(clip, name);
        }
        world.Lua.SetGlobal("door", go);
        world.Run("""
            anim = door:GetComponent(Animation)
            anim:Play("closed")
            anim:CrossFade("open", 0.5)
            local s = anim:GetState("open")
            s.speed = 2
            s.wrapMode = WrapMode.PingPong
            length, count, stateTable = s.length, anim:GetClipCount(), type(Animation.State)
            """);
        // A quarter second is half of the 0.5 second fade, so both clips are active when the next
        // script reads them.
        world.Host.Step(1, 0.25f);
        world.Run("x = door.transform.localPosition.x; playing = anim:IsPlaying('closed'); weight = anim:GetState('open').weight");

        Assert.Empty(world.Errors);
        // The length stays 2 seconds although speed is 2, because speed changes how fast time runs
        // and not the clip.
        Assert.Equal(2.0, world.Global<double>("length"), 3);
        Assert.Equal(2L, world.Global<long>("count"));
        Assert.Equal("table", world.Global<string>("stateTable"));
        // Halfway through the fade the weights are 0.5 each, so x = 0 * 0.5 + 10 * 0.5 = 5.
        Assert.Equal(5.0, world.Global<double>("x"), 3);
        Assert.True(world.Global<bool>("playing"));
        Assert.Equal(0.5, world.Global<double>("weight"), 3);
        // Fetches the state from C# to show that the script changed the live state and not a copy.
        // Its wrap mode now differs from the clip's own Loop, and its time is 0.25 * speed 2 =
        // 0.5.
        AnimationState open = anim["open"]!;
        Assert.Equal(WrapMode.PingPong, open.wrapMode);
        Assert.Equal(0.5f, open.time, 3);
    }

    /// <summary>
    /// Uses one event without an argument and one that carries a float, to show that adding,
    /// counting and removing listeners works the same on both.
    /// </summary>
    [Fact]
    public void EveryEngineEventSharesTheBasesListenerMembers()
    {
        using var world = new ScriptWorld();
        var clicked = new Button.ButtonClickedEvent();
        var moved = new Slider.SliderEvent();
        world.Lua.SetGlobal("clicked", clicked);
        world.Lua.SetGlobal("moved", moved);
        world.Run("""
            clicked:AddListener(function() end)
            clicked:AddListener(function() end)
            moved:AddListener(function(v) got = v end)
            before = clicked.listenerCount + moved.listenerCount
            moved:Invoke(0.25)
            clicked:RemoveAllListeners()
            moved:RemoveAllListeners()
            after = clicked.listenerCount + moved.listenerCount
            isTable = type(UIEventBase) == "table"
            """);

        Assert.Empty(world.Errors);
        // Two listeners on clicked and one on moved; adding a second function to the same event
        // does not replace the first.
        Assert.Equal(3L, world.Global<long>("before"));
        // Invoked from Lua, so the number goes into C# as a float and comes back to the Lua
        // listener.
        Assert.Equal(0.25, world.Global<double>("got"), 4);
        Assert.Equal(0L, world.Global<long>("after"));
        Assert.True(world.Global<bool>("isTable"));
        Assert.IsAssignableFrom<UIEventBase>(moved);
    }
}
