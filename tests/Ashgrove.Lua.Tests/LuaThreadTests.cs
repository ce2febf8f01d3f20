/*
 * Drives Lua coroutines from C# through `LuaThread`. The `Thread` helper compiles a function's
 * source and wraps the result in a new thread; each `Resume` then runs it to its next yield, its
 * return or its error. After a resume, `Status` tells which of these happened and `Result` or
 * `GetResult` gives the values handed over.
 */
namespace Ashgrove.Lua.Tests;

public class LuaThreadTests : IDisposable
{
    private readonly LuaFixture _f = new();

    public LuaThreadTests()
    {
        _f.Lua.Class<LuaThreadTests>("Host").Static("Twice", (int x) => x * 2);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The prefix stays on the first line of the source, so line numbers in error messages match
    /// the lines of the function as written in the test.
    /// </summary>
    private LuaThread Thread(string functionSource)
        => _f.Lua.NewThread((LuaFunction)_f.Run("return " + functionSource)!);

    [Fact]
    public void A_thread_yields_values_takes_resume_arguments_and_finishes()
    {
        using LuaThread t = Thread("""
            function(a)
              local b = coroutine.yield(a + 1, 'first')
              local c = coroutine.yield(Host.Twice(b))
              return 'done', c
            end
            """);
        Assert.Equal(LuaThreadStatus.NotStarted, t.Status);
        // The first resume's argument becomes the parameter `a`, so 10 + 1 is yielded. Later
        // arguments become what `coroutine.yield` returns: 21 goes into `b` and comes back doubled
        // as 42.
        Assert.Equal(LuaThreadStatus.Suspended, t.Resume(10));
        Assert.Equal(new object?[] { 11L, "first" }, t.Result);
        Assert.Equal(LuaThreadStatus.Suspended, t.Resume(21));
        Assert.Equal(42, t.GetResult<int>(1));
        Assert.Equal(LuaThreadStatus.Finished, t.Resume("c"));
        Assert.Equal(new object?[] { "done", "c" }, t.Result);
        Assert.False(t.IsAlive);
        // Resuming a finished thread changes nothing and logs no error.
        Assert.Equal(LuaThreadStatus.Finished, t.Resume());
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void Yielding_nothing_three_times_then_returning_takes_four_resumes()
    {
        using LuaThread t = Thread("function() coroutine.yield() coroutine.yield() coroutine.yield() end");
        int steps = 0;
        while (t.IsAlive)
        {
            // Three resumes stop at the yields; the fourth runs from the last yield to the end of
            // the function, so `IsAlive` turns false after four steps.
            t.Resume();
            steps++;
            if (t.Status == LuaThreadStatus.Suspended) Assert.Null(t.Result);
        }
        Assert.Equal(4, steps);
        Assert.Equal(LuaThreadStatus.Finished, t.Status);
    }

    [Fact]
    public void A_failing_thread_logs_its_error_with_its_own_traceback()
    {
        using LuaThread t = Thread("""
            function()
              coroutine.yield()
              local x = nil
              return x.y
            end
            """);
        t.Resume();
        Assert.Equal(LuaThreadStatus.Failed, t.Resume());
        string e = Assert.Single(_f.Errors);
        Assert.StartsWith("test:4: attempt to index a nil value (local 'x')\nstack traceback:", e);
        // Searches only from the traceback on, because the message before it also contains
        // `test:4:`.
        Assert.Contains("test:4:", e[e.IndexOf("stack traceback", StringComparison.Ordinal)..]);
        // A failed thread stays failed, and resuming it again must not log the error a second
        // time.
        Assert.Equal(LuaThreadStatus.Failed, t.Resume());
        Assert.Single(_f.Errors);
        Assert.Equal(0, _f.Lua.StackTop);
    }

    [Fact]
    public void CSharp_called_from_inside_a_thread_can_call_back_into_Lua()
    {
        // `cb` is created outside the thread but called while the thread is running. The first
        // pass gives (1 + 1) * 10 = 20, which is yielded; the second gives (20 + 1) * 10 = 210.
        LuaFunction cb = (LuaFunction)_f.Run("return function(x) return x + 1 end")!;
        _f.Lua.Class<Bridge>("Bridge").Static("Via", (int x) => cb.Invoke<int, int>(x) * 10);
        using LuaThread t = Thread("function() local v = Bridge.Via(1) coroutine.yield(v) return Bridge.Via(v) end");
        t.Resume();
        Assert.Equal(20, t.GetResult<int>(1));
        t.Resume();
        Assert.Equal(210, t.GetResult<int>(1));
        Assert.Equal(0, _f.Lua.StackTop);
    }

    private sealed class Bridge
    {
    }
}
