/*
 * Checks that a Lua state refuses work from a thread other than its own, by making five kinds of
 * call from a worker and then looking at the error log and the untouched state.
 */
namespace Ashgrove.Lua.Tests;

public class ThreadAffinityTests : IDisposable
{
    private readonly LuaFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Calls_from_another_thread_are_refused_and_logged_without_running()
    {
        _f.Run("count = 0 function bump() count = count + 1 end");
        var bump = _f.Lua.GetGlobal<LuaFunction>("bump");
        var table = _f.Lua.NewTable();
        var worker = new Thread(() =>
        {
            bump.Call();
            _f.Lua.DoString("count = 100", "bg");
            _f.Lua.SetGlobal("count", 50);
            table.Set("k", 1);
            _ = bump.Invoke<int>();
        });
        worker.Start();
        worker.Join();
        // One error for each of the five calls in the worker, so none threw and ended the thread
        // early.
        Assert.Equal(5, _f.Errors.Count);
        Assert.All(_f.Errors, e => Assert.Equal("Can't call lua function in bg thread", e));
        Assert.Equal(0, _f.Lua.GetGlobal<int>("count"));
        Assert.Equal(0, table.RawLength + table.ToDictionary().Count);
    }
}
