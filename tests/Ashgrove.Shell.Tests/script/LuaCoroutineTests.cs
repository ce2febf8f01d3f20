/*
 * Runs Lua functions as engine coroutines through LuaCoroutineRunner and checks when they resume,
 * finish, fail or are cut off. Setup builds a world and an owning component and runs the script;
 * Start then launches the script's function on that owner. Each test advances frames with
 * world.Host.Step and reads script globals such as steps or mark to see how far the routine got.
 * The first stretch of a routine runs inside the start call, so counts are one ahead of the number
 * of frames stepped.
 */
using System.Collections;
using Ashgrove.Engine;
using Ashgrove.Lua;
using Ashgrove.Shell.Script;

namespace Ashgrove.Shell.Tests.Script;

public class LuaCoroutineTests
{
    internal sealed class Owner : Behaviour
    {
    }

    /// <summary>
    /// The caller owns the returned world and must dispose it, which the tests do with a using
    /// variable right after this call.
    /// </summary>
    private static (ScriptWorld World, Owner Owner) Setup(string source)
    {
        var world = new ScriptWorld();
        var owner = new GameObject("owner").AddComponent<Owner>();
        world.Run(source);
        return (world, owner);
    }

    private static Coroutine Start(ScriptWorld world, Owner owner, string function = "f")
    {
        // The function handle is disposed on return while the routine is still suspended, so later
        // steps must not depend on this handle.
        using var f = world.Global<LuaFunction>(function);
        return LuaCoroutineRunner.StartLuaCoroutine(owner, f);
    }

    [Fact]
    public void YieldingNothingThreeTimesEndsAfterFourSteps()
    {
        var (world, owner) = Setup("steps = 0; function f() for i = 1, 3 do steps = steps + 1; coroutine.yield() end steps = steps + 1 end");
        using var _ = world;

        var routine = Start(world, owner); // step 1 runs inside the start call
        var seen = new List<long> { world.Global<long>("steps") };
        for (int i = 0; i < 3; i++)
        {
            // Checked before each step: the routine must stay unfinished through its third yield.
            // The third host step resumes it past the loop, adds the fourth count and ends it.
            Assert.False(routine.IsFinished);
            world.Host.Step();
            seen.Add(world.Global<long>("steps"));
        }

        Assert.Equal([1L, 2L, 3L, 4L], seen);
        Assert.True(routine.IsFinished);
    }

    [Fact]
    public void AYieldedNativeRoutineIsSteppedAndTheScriptResumesWhenItEnds()
    {
        var (world, owner) = Setup("mark = 0; function f() mark = 1; coroutine.yield(native); mark = 2 end");
        using var _ = world;
        // Set after the script text has run but before Start, because f looks up the global native
        // only when it is called.
        world.Lua.SetGlobal<IEnumerator>("native", TwoFrames());

        Start(world, owner);
        Assert.Equal(1L, world.Global<long>("mark"));
        world.Host.Step();
        Assert.Equal(1L, world.Global<long>("mark"));
        world.Host.Step();
        Assert.Equal(2L, world.Global<long>("mark"));

        // Two yields take two host steps: mark is still 1 after the first, and the script resumes
        // within the second, the same step in which the enumerator ends.
        static IEnumerator TwoFrames()
        {
            yield return null;
            yield return null;
        }
    }

    [Fact]
    public void SeveralYieldedValuesWaitOneFrame()
    {
        var (world, owner) = Setup("mark = 0; function f() mark = 1; coroutine.yield(1, 2); mark = 2 end");
        using var _ = world;

        Start(world, owner);
        Assert.Equal(1L, world.Global<long>("mark"));
        world.Host.Step();
        Assert.Equal(2L, world.Global<long>("mark"));
    }

    [Fact]
    public void WaitObjectsWaitAsTheySay()
    {
        var (world, owner) = Setup("mark = 0; function f() coroutine.yield(WaitForSeconds(1)); mark = 1 end");
        using var _ = world;

        Start(world, owner);
        // Three steps of 0.25 s make 0.75 s, short of the one-second wait; two more make 1.25 s,
        // past it.
        world.Host.Step(3, 0.25f);
        Assert.Equal(0L, world.Global<long>("mark"));
        world.Host.Step(2, 0.25f);
        Assert.Equal(1L, world.Global<long>("mark"));
    }

    [Fact]
    public void ScriptsStartRoutinesWithAFunctionThroughTheComponent()
    {
        var (world, owner) = Setup("""
            mark = 0
            function go(owner) return owner:StartCoroutine(function() mark = 1; coroutine.yield(); mark = 2 end) end
            """);
        using var _ = world;
        using var go = world.Global<LuaFunction>("go");

        // The script itself calls StartCoroutine on the owner and returns the handle, so mark is
        // already 1 when this call comes back.
        var handle = go.Invoke<Behaviour, Coroutine>(owner);

        Assert.NotNull(handle);
        Assert.Equal(1L, world.Global<long>("mark"));
        world.Host.Step();
        Assert.Equal(2L, world.Global<long>("mark"));
        Assert.True(handle.IsFinished);
    }

    [Fact]
    public void AFailingRoutineEndsAndIsLogged()
    {
        var (world, owner) = Setup("function f() coroutine.yield(); error('routine broke') end");
        using var _ = world;

        var routine = Start(world, owner);
        // The first step resumes the routine into its error; the second shows that an ended
        // routine is not run again, since just one matching error may be logged.
        world.Host.Step(2);

        Assert.True(routine.IsFinished);
        Assert.Single(world.Errors, e => e.Contains("routine broke"));
    }

    [Fact]
    public void DestroyingTheOwnerEndsTheRoutine()
    {
        var (world, owner) = Setup("steps = 0; function f() while true do steps = steps + 1; coroutine.yield() end end");
        using var _ = world;

        var routine = Start(world, owner);
        // The count is 1 after the start and 2 after this step. The frame in which the destroy
        // takes effect still adds one, giving 3, and the remaining two steps add nothing.
        world.Host.Step();
        Ashgrove.Engine.EngineObject.Destroy(owner.gameObject);
        world.Host.Step(3);

        Assert.True(routine.IsFinished);
        Assert.Equal(3L, world.Global<long>("steps")); // the destroy lands at the end of the next frame
    }
}
