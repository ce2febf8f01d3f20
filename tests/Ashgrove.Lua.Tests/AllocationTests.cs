/*
 * Proves that warmed-up calls between C# and Lua leave the thread's managed allocation counter
 * unchanged. The constructor registers the sample types and a small Bench class, and publishes one
 * dog as a global. Measure does the counting for both directions: MeasureLuaLoop hands it a
 * compiled Lua loop, while the other test hands it C# loops over held Lua functions. The tests
 * also check that no script error was logged.
 */
using System.Numerics;

namespace Ashgrove.Lua.Tests;

/// <summary>
/// Calls with numbers, booleans, already-seen strings and already-seen objects must not allocate
/// managed memory, in either direction. Each case is warmed up first, then run many times.
/// </summary>
public class AllocationTests : IDisposable
{
    private const int Calls = 5000;
    private readonly LuaFixture _f = new();
    private readonly Dog _dog = new() { Name = "rex" };

    public AllocationTests()
    {
        SampleBindings.Register(_f.Lua);
        // These functions create no managed objects themselves, so bytes counted come from the
        // crossing. Mix(i, 2.5, true) gives i + 2, and Tag returns one of two literals.
        _f.Lua.Class<AllocationTests>("Bench")
            .Static("Mix", (int a, double b, bool c) => c ? a + (int)b : 0)
            .Static("Len", (string s) => s.Length)
            .Static("Tag", (int i) => i % 2 == 0 ? "even" : "odd")
            .Static("Same", (Dog d) => d)
            .Static("Add", (Vector3 a, Vector3 b) => a + b);
        _f.Lua.SetGlobal("dog", _dog);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The first two runs let one-time costs such as JIT compilation and cache filling happen
    /// before the counter is read. The counter covers the current thread only, so the action must
    /// do its work there.
    /// </summary>
    private static long Measure(Action action)
    {
        action();
        action();
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>A Lua loop calling into C#; the loop itself runs inside one held function call.</summary>
    private long MeasureLuaLoop(string body)
    {
        // The body is pasted into the loop and may use i, which runs from 1 to n. Compiling
        // happens here, before the measurement starts.
        var fn = (LuaFunction)_f.Run($"return function(n) for i = 1, n do {body} end end")!;
        return Measure(() => fn.Call(Calls));
    }

    [Theory]
    [InlineData("Bench.Mix(i, 2.5, true)")]
    [InlineData("Bench.Len('interned')")]
    [InlineData("local s = Bench.Tag(i)")]
    [InlineData("Bench.Same(dog)")]
    [InlineData("local s = dog:Speak()")]
    [InlineData("dog.Legs = i; local n = dog.Legs")]
    [InlineData("local v = Bench.Add(Vector3(1, 2, 3), Vector3.one)")]
    [InlineData("local v = Vector3(1, 2, 3) + Vector3(i, 0, 0); v.x = 2")]
    public void Lua_calling_CSharp_allocates_nothing(string body)
    {
        Assert.Equal(0, MeasureLuaLoop(body));
        // A body that raised an error would stop its loop early, and a low count would then prove
        // little.
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void CSharp_calling_Lua_allocates_nothing()
    {
        var numbers = (LuaFunction)_f.Run("return function(a, b, c) if c then return a + b end return 0 end")!;
        var strings = (LuaFunction)_f.Run("return function(s) return s == 'ping' and 'pong' or 'no' end")!;
        var objects = (LuaFunction)_f.Run("return function(d) return d end")!;
        var vectors = (LuaFunction)_f.Run("return function(v) return v * 2 end")!;
        var nothing = (LuaFunction)_f.Run("return function() end")!;

        // The lambda is created before Measure is entered, so its own allocation is not counted.
        Assert.Equal(0, Measure(() => { for (int i = 0; i < Calls; i++) numbers.Invoke<int, double, bool, double>(i, 0.5, true); }));
        Assert.Equal(0, Measure(() => { for (int i = 0; i < Calls; i++) strings.Invoke<string, string>("ping"); }));
        Assert.Equal(0, Measure(() => { for (int i = 0; i < Calls; i++) objects.Invoke<Dog, Dog>(_dog); }));
        Assert.Equal(0, Measure(() => { for (int i = 0; i < Calls; i++) vectors.Invoke<Vector3, Vector3>(Vector3.One); }));
        Assert.Equal(0, Measure(() => { for (int i = 0; i < Calls; i++) nothing.Call(); }));
        // Converting the method to a delegate allocates, so it is done once, outside the measured
        // loop.
        Action<int> asDelegate = numbers.Call<int>;
        Assert.Equal(0, Measure(() => { for (int i = 0; i < Calls; i++) asDelegate(i); }));
        // Zero bytes would mean little if the calls returned wrong values, so the results are
        // checked as well.
        Assert.Equal("pong", strings.Invoke<string, string>("ping"));
        Assert.Same(_dog, objects.Invoke<Dog, Dog>(_dog));
        Assert.Equal(new Vector3(2), vectors.Invoke<Vector3, Vector3>(Vector3.One));
        Assert.Empty(_f.Errors);
    }
}
