/*
 * Checks how LuaBridgeBase.Bind attaches a bridge component to a game object and passes engine
 * callbacks on to Lua functions. A script hands Bind a type number, the object, an entity table
 * and pairs of callback index and function. Most tests call Setup, which defines the target and
 * the Recorder script, then raise frames or events and compare the text that Calls reads from the
 * Lua log, so the order of calls matters too. Type 0 gets no frames, type 1 gets frames and
 * application events, and type 2 gets drags.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.Rendering;
using Ashgrove.Engine.UI;
using Ashgrove.Lua;
using Ashgrove.Shell.Script;

namespace Ashgrove.Shell.Tests.Script;

public class LuaBridgeTests
{
    // A recording entity: every forwarded call appends "<name>(<args>)" and checks the entity came first.
    private const string Recorder = """
        log = {}
        entity = { name = "e" }
        local function rec(name)
          return function(self, ...)
            local args = { ... }
            for i = 1, select('#', ...) do args[i] = tostring(args[i]) end
            log[#log + 1] = name .. (self == entity and "" or "!") .. "(" .. table.concat(args, ",") .. ")"
          end
        end
        R = rec
        """;

    /// <summary>
    /// Lua arrays count from 1, so the loop runs up to and including RawLength. The table reference
    /// is disposed on return, while the strings stay with the caller.
    /// </summary>
    private static List<string> Calls(ScriptWorld world)
    {
        using var log = world.Global<LuaTable>("log");
        var result = new List<string>();
        for (int i = 1; i <= log.RawLength; i++) result.Add(log.RawGet<string>(i));
        return result;
    }

    /// <summary>
    /// The caller owns the returned world and must dispose it, which the tests do with a using on
    /// the deconstructed value.
    /// </summary>
    private static (ScriptWorld World, GameObject Target) Setup()
    {
        var world = new ScriptWorld();
        var target = new GameObject("target");
        world.Lua.SetGlobal("target", target);
        world.Run(Recorder);
        return (world, target);
    }

    [Fact]
    public void EnumerationsReadAsTheirNumbers()
    {
        using var world = new ScriptWorld();
        world.Run("a, b, c, d = LuaBridgeFunc.Tick, LuaBridgeType.Dragable, LuaBridgeFunc.Max, LuaBridgeFunc.OnAnimatorStateExit");
        // Max is one past the last callback index, 10, which gives the range 0 to 10 named in the
        // error messages below.
        Assert.Equal((2L, 2L, 11L, 10L), (world.Global<long>("a"), world.Global<long>("b"), world.Global<long>("c"), world.Global<long>("d")));
    }

    [Fact]
    public void ApplicationBridgeForwardsFramesWithTheTimeStepAndIgnoresUnboundCallbacks()
    {
        var (world, target) = Setup();
        using var _ = world;
        world.Run("ok, bridge = LuaBridgeBase.Bind(1, target, entity, { { LuaBridgeFunc.Tick, R('tick') } })");

        Assert.True(world.Global<bool>("ok"));
        var bridge = Assert.IsType<LuaBridgeApplication>(world.Global<LuaBridgeBase>("bridge"));
        Assert.Same(target, bridge.gameObject);
        Assert.Empty(Calls(world)); // nothing forwarded inside the binding call

        // 0.25 has an exact binary form, so the step prints as "0.25" after its passage through
        // float and Lua number.
        world.Host.Step(2, 0.25f);
        // No function is bound for focus, pause or quit, so these events must add neither a log
        // entry nor an error.
        EngineLoop.SendFocus(false);
        EngineLoop.SendPause(true);
        Application.Quit();

        Assert.Equal(["tick(0.25)", "tick(0.25)"], Calls(world));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void ApplicationBridgeForwardsFocusPauseQuitStartAndDestroyWhenBound()
    {
        var (world, target) = Setup();
        using var _ = world;
        world.Run("""
            LuaBridgeBase.Bind(LuaBridgeType.Application, target, entity, {
              { LuaBridgeFunc.Begin, R('begin') }, { LuaBridgeFunc.Destroy, R('destroy') },
              { LuaBridgeFunc.AppFocus, R('focus') }, { LuaBridgeFunc.AppPause, R('pause') }, { LuaBridgeFunc.AppQuit, R('quit') } })
            """);

        world.Host.Step();
        EngineLoop.SendFocus(false);
        EngineLoop.SendPause(true);
        Application.Quit();
        Ashgrove.Engine.EngineObject.Destroy(target);
        // The destroyed target gets this frame to run its destroy callback before the log is read.
        world.Host.Step();

        Assert.Equal(["begin()", "focus(false)", "pause(true)", "quit()", "destroy()"], Calls(world));
    }

    [Fact]
    public void BaseBridgeNeverReceivesFrames()
    {
        var (world, target) = Setup();
        using var _ = world;
        // A function is bound to index 2, the tick, yet the base type does not forward it; only
        // index 0, begin, runs.
        world.Run("ok, bridge = LuaBridgeBase.Bind(0, target, entity, { { 2, R('tick') }, { 0, R('begin') } })");

        world.Host.Step(3);

        // IsType demands the exact class, so a LuaBridgeApplication, which does receive frames,
        // would fail here.
        Assert.IsType<LuaBridgeBase>(world.Global<LuaBridgeBase>("bridge"));
        Assert.Equal(["begin()"], Calls(world));
    }

    [Fact]
    public void ALaterNilPairClearsTheSlot()
    {
        var (world, target) = Setup();
        using var _ = world;
        // Pairs are applied in order and the last one for an index wins: the nil empties slot 2
        // and "again" replaces "begin" in slot 0. Two frames therefore log a single call.
        world.Run("LuaBridgeBase.Bind(1, target, entity, { { 2, R('first') }, { 0, R('begin') }, { 2, nil }, { 0, R('again') } })");

        world.Host.Step(2);

        Assert.Equal(["again()"], Calls(world));
    }

    /// <summary>
    /// In the third row a valid pair comes before the bad one, so one bad index must reject the
    /// whole call and not just its own pair.
    /// </summary>
    [Theory]
    [InlineData("3, target, entity, {}", "bridge type 3 is out of range")]
    [InlineData("-1, target, entity, {}", "bridge type -1 is out of range")]
    [InlineData("1, target, entity, { { 2, R('x') }, { 11, R('y') } }", "index 11, outside 0 to 10")]
    [InlineData("1, target, entity, { { -1, R('y') } }", "index -1, outside 0 to 10")]
    [InlineData("1, target, entity, { { 2, 'text' } }", "neither a function nor nil")]
    [InlineData("1, target, entity, 5", "table expected")]
    [InlineData("1, nil, entity, {}", "engine object is missing")]
    public void OutOfRangeTypesAndIndexesAreScriptErrorsAndAttachNothing(string args, string expected)
    {
        var (world, target) = Setup();
        using var _ = world;
        world.Run($"ok, err = pcall(LuaBridgeBase.Bind, {args})");

        Assert.False(world.Global<bool>("ok"));
        Assert.Contains(expected, world.Global<string>("err"));
        // Asking for the base class finds a bridge of whichever type, so null means that nothing
        // was attached.
        Assert.Null(target.GetComponent<LuaBridgeBase>());
    }

    [Fact]
    public void NilEntityIsLoggedAndTheBridgeForwardsNothing()
    {
        var (world, target) = Setup();
        using var _ = world;
        // A nil entity, unlike a nil target, is no script error: Bind succeeds and adds the
        // component, and the problem appears only in the log.
        world.Run("ok, bridge = LuaBridgeBase.Bind(1, target, nil, { { 2, R('tick') } })");

        world.Host.Step();

        Assert.True(world.Global<bool>("ok"));
        Assert.NotNull(target.GetComponent<LuaBridgeApplication>());
        Assert.Contains("LuaComponent.Initilize: initilize with nil lua table", world.Errors);
        Assert.Empty(Calls(world));
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndFramesGoOn()
    {
        var (world, target) = Setup();
        using var _ = world;
        // The counter rises before the error is raised, so n = 3 after three frames proves that a
        // failing callback stays bound.
        world.Run("n = 0; LuaBridgeBase.Bind(1, target, entity, { { 2, function(self) n = n + 1; error('tick failed') end } })");

        world.Host.Step(3);

        Assert.Equal(3L, world.Global<long>("n"));
        Assert.Equal(3, world.Errors.Count(e => e.Contains("tick failed") && e.Contains("stack traceback:")));
    }

    [Fact]
    public void AnimatorStateHooksReachBridgesOfAnyTypeAsNamedMessages()
    {
        var (world, target) = Setup();
        using var _ = world;
        var animator = target.AddComponent<Animator>();
        // Two bridges share one object. Enter is bound on both and exit only on the first, which
        // makes three calls.
        world.Run("""
            LuaBridgeBase.Bind(0, target, entity, { { 9, R('enter') }, { 10, R('exit') } })
            LuaBridgeBase.Bind(2, target, entity, { { 9, R('enter2') } })
            """);
        var hook = new StateMachineBridge();

        hook.OnStateEnter(animator, default, 0);
        hook.OnStateExit(animator, default, 0);

        var calls = Calls(world);
        Assert.Equal(3, calls.Count);
        // Only the start is compared, which leaves the arguments' text open. It still proves the
        // receiver, because rec would write "enter!(" if self were not the entity.
        Assert.StartsWith("enter(", calls[0]);
        Assert.StartsWith("enter2(", calls[1]);
        Assert.StartsWith("exit(", calls[2]);
        // The second bridge has no exit function, and that must not be reported as a message
        // without a receiver.
        Assert.DoesNotContain(world.Errors, e => e.Contains("no receiver"));
    }

    [Fact]
    public void DragableBridgeForwardsDragsWithTheEventData()
    {
        var (world, target) = Setup();
        using var _ = world;
        // The function counts a call only when the entity comes first and event data follows, so a
        // total of 3 covers both for begin, drag and end.
        world.Run("""
            n = 0
            local function count(self, data) if self == entity and data ~= nil then n = n + 1 end end
            ok, bridge = LuaBridgeBase.Bind(2, target, entity, { { 6, count }, { 7, count }, { 8, count } })
            """);
        var bridge = Assert.IsType<LuaBridgeDragable>(world.Global<LuaBridgeBase>("bridge"));
        var data = new PointerEventData(null);

        // The handlers are called directly, so the test needs neither pointer input nor a frame.
        bridge.OnBeginDrag(data);
        bridge.OnDrag(data);
        bridge.OnEndDrag(data);

        Assert.Equal(3L, world.Global<long>("n"));
    }
}
