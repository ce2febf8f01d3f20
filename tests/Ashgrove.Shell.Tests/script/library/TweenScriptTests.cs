/*
 * Runs tweens, sequences and skeleton animations from Lua and checks their values and callbacks at
 * known times. Each test creates a ScriptWorld, registers the library classes on it and only then
 * runs its script. Time moves only through host steps of 0.25 s, so the expected state after a
 * number of frames can be worked out by hand. The callbacks write into Lua tables or counters,
 * which are then read back as globals.
 */
using System.Numerics;
using System.Text;
using Ashgrove.Engine;
using Ashgrove.Engine.Skeleton;
using Ashgrove.Engine.Tweening;

namespace Ashgrove.Shell.Tests.Script.Library;

public class TweenScriptTests
{
    [Fact]
    public void AScriptTweenUsesItsOwnEasingAndCallbacks()
    {
        using var world = new ScriptWorld();
        LibraryScripts.Register(world.Lua);
        world.Run("""
            box = { v = 0 }
            done = 0
            eased = {}
            tween = Tweens.To(function() return box.v end, function(x) box.v = x end, 10, 1)
                :SetEase(function(t, d, o, p) eased[#eased + 1] = d; return (t / d) * (t / d) end)
                :SetLoops(1, LoopType.Restart)
                :OnComplete(function() done = done + 1 end)
            """);

        // Two frames bring the tween to 0.5 s of its 1 s. The script's easing gives 0.5 * 0.5 =
        // 0.25, and a quarter of the way from 0 to 10 is 2.5; a linear tween would be at 5.
        world.Host.Step(2, 0.25f);
        world.Run("half = box.v");
        Assert.Equal(2.5, world.Global<double>("half"), 3);
        Assert.Equal(0L, world.Global<long>("done"));

        // Five frames make 1.25 s, which is past the end. The value must stop at 10, the
        // completion callback must run once and the tween must no longer be active.
        world.Host.Step(3, 0.25f);
        world.Run("final = box.v; seenDuration = eased[1]; active = tween:IsActive()");
        Assert.Equal(10.0, world.Global<double>("final"), 3);
        Assert.Equal(1L, world.Global<long>("done"));
        Assert.Equal(1.0, world.Global<double>("seenDuration"), 3);
        Assert.False(world.Global<bool>("active"));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void ScriptsBuildSequencesAndMoveTransformsByShortcut()
    {
        using var world = new ScriptWorld();
        LibraryScripts.Register(world.Lua);
        var mover = new GameObject("mover");
        world.Lua.SetGlobal("mover", mover.transform);
        world.Run("""
            calls = {}
            seq = Tweens.Sequence()
            seq:Append(Tweens.TweenMove(mover, Vector3(4, 0, 0), 1):SetEase(Ease.Linear))
               :AppendCallback(function() calls[#calls + 1] = "moved" end)
               :Append(Tweens.TweenScale(mover, 2, 0.5):SetEase(Ease.Linear))
            seq:OnComplete(function() calls[#calls + 1] = "done" end)
            total = seq:Duration()
            """);
        // The move takes 1 s and the scale 0.5 s; the callback between them takes no time.
        Assert.Equal(1.5, world.Global<double>("total"), 3);

        // Half of the linear move is done after 0.5 s, so x is 2 on the way to 4.
        world.Host.Step(2, 0.25f);
        Assert.Equal(new Vector3(2, 0, 0), mover.transform.position);
        // Six frames add up to exactly 1.5 s, the full length. The first callback runs when the
        // move ends and the second when the whole sequence does, which fixes their order.
        world.Host.Step(4, 0.25f);

        world.Run("joined = table.concat(calls, ',')");
        Assert.Equal("moved,done", world.Global<string>("joined"));
        Assert.Equal(new Vector3(2, 2, 2), mover.transform.localScale);
        // The finished sequence has left no tween on the mover, so there is nothing for Kill to
        // count.
        world.Run("killed = Tweens.Kill(mover)");
        Assert.Equal(0L, world.Global<long>("killed"));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void ScriptsPlaySkeletonAnimationsAndHearTheirEvents()
    {
        using var world = new ScriptWorld();
        LibraryScripts.Register(world.Lua);
        // The length of "hop" follows from its last key at 0.5 s, while "rest" has no keys and
        // states its duration itself.
        var data = SkeletonData.Parse(Encoding.UTF8.GetBytes("""
            { "bones": [ { "name": "root" } ],
              "animations": { "hop": { "bones": { "root": { "translate": [ { "time": 0 }, { "time": 0.5, "y": 10 } ] } } },
                              "rest": { "duration": 1 } } }
            """), "hop.skeleton", null);
        var go = new GameObject("hopper");
        var sa = SkeletonAnimation.AddToGameObject(go, data);
        world.Lua.SetGlobal("hopper", sa);
        world.Run("""
            events = {}
            local state = hopper.AnimationState
            state.Complete = function(e) events[#events + 1] = "complete " .. e.AnimationName end
            local entry = state:SetAnimation(0, "hop", false)
            entry.End = function(e) events[#events + 1] = "end " .. e.AnimationName end
            queued = state:AddAnimation(0, "rest", true, 0)
            """);

        // At 0.75 s "hop" has passed its end, so the state reports it complete. The queued "rest"
        // then takes over the track, and that ends the "hop" entry, so complete comes before end.
        world.Host.Step(3, 0.25f);

        world.Run("joined = table.concat(events, ','); current = hopper.AnimationState:GetCurrent(0).AnimationName");
        Assert.Equal("complete hop,end hop", world.Global<string>("joined"));
        Assert.Equal("rest", world.Global<string>("current"));
        // An unknown animation name raises an error that the script itself can catch, with the
        // name in its message.
        world.Run("ok, message = pcall(function() hopper.AnimationState:SetAnimation(0, 'fly', true) end)");
        Assert.False(world.Global<bool>("ok"));
        Assert.Contains("Animation 'fly' not found", world.Global<string>("message"));
    }
}
