using System.Diagnostics;
using System.Globalization;
using Ashgrove.Engine;
using Ashgrove.Lua;
using Ashgrove.Shell.Script;

namespace Ashgrove.Bench;

/// <summary>
/// Calls across the script bridge: C# calling a held script function through a bridge component
/// every frame, against the same calls made by a Lua loop in the lua5.3 executable; and a Lua
/// loop calling a registered C# static against a Lua loop calling a Lua function. Also the calls
/// that hold the collector (a string crossing either way) and a Lua loop that only allocates, in
/// a state without bindings, against the same loop in lua5.3: Lua's own allocations go to Lua's
/// allocator.
/// </summary>
public static class LuaCallsBenchmark
{
    private const string Body = "function(self, dt) acc = acc + dt end";
    private const string AllocationBody = "t = { i, 'k' .. i }";
    private static readonly string[] Texts = Enumerable.Range(0, 1024).Select(i => "name-" + i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public static int Run(BenchArgs args)
    {
        int perFrame = args.Int("calls", 10_000);
        int frames = args.Int("frames", 300);
        int loop = args.Int("loop", 1_000_000);
        var r = Measure(perFrame, frames, loop);
        Console.WriteLine($"lua-calls: {perFrame} calls per frame x {frames} frames; loops of {loop}; best of {Rounds}");
        Console.WriteLine(F($"C# -> Lua (bridge slot, held function, typed args): {r.CsToLua:0.0} ns/call, {r.BytesPerCall:0.000} managed bytes/call"));
        if (r.LuaExecutable is double l2l)
        {
            Console.WriteLine(F($"Lua -> Lua in lua5.3 (same calls, os.clock): {l2l:0.0} ns/call"));
            Console.WriteLine(F($"ratio C# -> Lua / lua5.3 loop: {r.CsToLua / l2l:0.00}x"));
        }
        else
        {
            Console.WriteLine("lua5.3 executable not found: install lua5.3 for the comparison");
        }
        Console.WriteLine(F($"Lua -> C# static (BenchStatic.Add): {r.Static:0.0} ns/call, {r.StaticBytesPerCall:0.000} managed bytes/call"));
        Console.WriteLine(F($"Lua -> Lua function: {r.LuaToLua:0.0} ns/call"));
        Console.WriteLine(F($"ratio Lua -> C# / Lua -> Lua: {r.Static / r.LuaToLua:0.00}x"));
        Console.WriteLine(F($"Lua -> C# returning a string: {r.StringResult:0.0} ns/call; once scripts have finalizers: {r.FinalizerResult:0.0} ns/call"));
        Console.WriteLine(F($"C# -> Lua with a string argument: {r.StringArgument:0.0} ns/call; once scripts have finalizers: {r.FinalizerArgument:0.0} ns/call"));
        Console.WriteLine(F($"Lua allocation loop in a bare state ({AllocationBody}): {r.Allocation:0.0} ns/iteration"));
        if (r.AllocationExecutable is double a)
            Console.WriteLine(F($"same loop in lua5.3: {a:0.0} ns/iteration, ratio {r.Allocation / a:0.00}x"));
        return 0;
    }

    public static IEnumerable<SuiteRow> Rows()
    {
        var r = Measure(10_000, 100, 2_000_000);
        if (r.LuaExecutable is double l2l)
            yield return SuiteRow.AtMost("C# -> Lua call (bridge slot)", F($"{r.CsToLua:0.0} ns"), F($"{l2l:0.0} ns lua5.3 loop"), r.CsToLua / l2l, 2.0);
        else
            yield return SuiteRow.Missing("C# -> Lua call (bridge slot)", "no lua5.3 executable");
        yield return SuiteRow.AtMost("Lua -> C# static call", F($"{r.Static:0.0} ns"), F($"{r.LuaToLua:0.0} ns Lua -> Lua"), r.Static / r.LuaToLua, 3.0);
        yield return SuiteRow.Figure("managed bytes per call (both ways)", F($"{r.BytesPerCall + r.StaticBytesPerCall:0.000} B"));
        yield return SuiteRow.Figure("Lua -> C# call returning a string", F($"{r.StringResult:0.0} ns"));
        yield return SuiteRow.Figure("C# -> Lua call with a string argument", F($"{r.StringArgument:0.0} ns"));
        yield return SuiteRow.Figure("the same two once scripts have finalizers", F($"{r.FinalizerResult:0.0} / {r.FinalizerArgument:0.0} ns"));
        if (r.AllocationExecutable is double a)
            yield return SuiteRow.Compared("Lua loop allocating a table and a string (bare state)", F($"{r.Allocation:0.0} ns"), F($"{a:0.0} ns lua5.3 loop"), r.Allocation / a);
        else
            yield return SuiteRow.Missing("Lua loop allocating a table and a string (bare state)", "no lua5.3 executable");
    }

    private const int Rounds = 9;

    private sealed record Result(double CsToLua, double BytesPerCall, double? LuaExecutable, double Static, double StaticBytesPerCall, double LuaToLua,
        double StringResult, double StringArgument, double FinalizerResult, double FinalizerArgument, double Allocation, double? AllocationExecutable);

    // Each figure is the best of several rounds after a warm-up round, so that tiered compilation
    // has settled and a noisy neighbour shows as a slow round, not a slow figure. A figure and its
    // reference take their rounds in turn, so that a machine slowing down meanwhile slows both.
    private static Result Measure(int perFrame, int frames, int loop)
    {
        using var host = new HeadlessHost(logToConsole: false);
        using var server = new LuaServer();
        server.Start(null, null);
        var lua = server.State;
        lua.StaticClass(typeof(LuaCallsBenchmark), "BenchStatic")
            .Static("Add", (int a, int b) => a + b)
            .Static("Text", (int i) => Texts[i & 1023]);

        // C# -> Lua through a bridge component's slot, typed arguments, every frame.
        var target = new GameObject("bench");
        lua.SetGlobal("target", target);
        lua.DoString($"acc = 0; ok, bridge = LuaBridgeBase.Bind(1, target, {{}}, {{ {{ LuaBridgeFunc.Tick, {Body} }} }})", "bench");
        var bridge = lua.GetGlobal<LuaBridgeBase>("bridge");
        var driver = target.AddComponent<Driver>();
        driver.Bridge = bridge;
        driver.Calls = perFrame;
        long calls = (long)perFrame * frames;

        // Lua -> C# static against Lua -> Lua, in this runtime.
        using var staticLoop = new Loop(lua, $"local f = BenchStatic.Add; local s = 0; for i = 1, {loop} do s = f(s, 1) end", loop);
        using var luaLoop = new Loop(lua, $"local f = function(a, b) return a + b end; local s = 0; for i = 1, {loop} do s = f(s, 1) end", loop);

        double csToLua = double.MaxValue, bytes = double.MaxValue, staticNs = double.MaxValue, luaNs = double.MaxValue;
        double? l2lExe = null;
        long staticBytes = long.MaxValue;
        host.Step(frames); // warm-up round
        for (int r = 0; r < Rounds; r++)
        {
            driver.Reset();
            host.Step(frames);
            csToLua = Math.Min(csToLua, driver.Seconds * 1e9 / calls);
            bytes = Math.Min(bytes, (double)driver.Bytes / calls);
            if (LuaExecutable($"local self, f = {{}}, {Body}", "f(self, 0.016)", calls) is double ns) l2lExe = Math.Min(l2lExe ?? double.MaxValue, ns);
            staticNs = Math.Min(staticNs, staticLoop.Once(out long b));
            staticBytes = Math.Min(staticBytes, b);
            luaNs = Math.Min(luaNs, luaLoop.Once(out _));
        }

        // A string crossing either way is an allocating push under the collector hold; once a
        // script has a finalizer, the hold also lends the collector credit and repays it.
        var (stringResult, stringArgument) = StringCrossings(lua, loop);
        double finalizerResult, finalizerArgument;
        using (var withFinalizers = new LuaState())
        {
            withFinalizers.StaticClass(typeof(LuaCallsBenchmark), "BenchStatic").Static("Text", (int i) => Texts[i & 1023]);
            withFinalizers.DoString("keep = setmetatable({}, { __gc = function() end })", "finalizer");
            (finalizerResult, finalizerArgument) = StringCrossings(withFinalizers, loop);
        }

        // In a state of its own: the game's bindings would add their marking to every cycle.
        double allocation = double.MaxValue;
        double? allocationExe = null;
        using (var bare = new LuaState())
        using (var allocating = new Loop(bare, $"local t; for i = 1, {loop} do {AllocationBody} end", loop))
        {
            for (int r = 0; r < Rounds; r++)
            {
                allocation = Math.Min(allocation, allocating.Once(out _));
                if (LuaExecutable("local t", AllocationBody, loop) is double ns) allocationExe = Math.Min(allocationExe ?? double.MaxValue, ns);
            }
        }
        return new Result(csToLua, bytes, l2lExe, staticNs, (double)staticBytes / loop, luaNs,
            stringResult, stringArgument, finalizerResult, finalizerArgument, allocation, allocationExe);
    }

    private static (double Result, double Argument) StringCrossings(LuaState lua, int loop)
        => (Best(lua, $"local f = BenchStatic.Text; for i = 1, {loop} do local s = f(i) end", loop), TimeCalls(lua, loop));

    private static double TimeCalls(LuaState lua, int count)
    {
        using var chunk = lua.LoadBuffer("return function(s) end"u8, "sink") ?? throw new InvalidOperationException("sink chunk");
        using var sink = chunk.Invoke<LuaFunction>();
        double best = double.MaxValue;
        for (int r = 0; r <= Rounds; r++) // the first round warms up
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < count; i++) sink.Call(Texts[i & 1023]);
            sw.Stop();
            if (r > 0) best = Math.Min(best, sw.Elapsed.TotalSeconds * 1e9 / count);
        }
        return best;
    }

    internal static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>A Lua loop of count iterations, compiled and run once to warm up; Once times one run in ns per iteration.</summary>
    private sealed class Loop : IDisposable
    {
        private readonly LuaFunction _chunk;
        private readonly int _count;

        public Loop(LuaState lua, string code, int count)
        {
            _chunk = lua.LoadBuffer(System.Text.Encoding.UTF8.GetBytes(code), "loop") ?? throw new InvalidOperationException("loop chunk");
            _count = count;
            _chunk.Call();
        }

        public double Once(out long bytes)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            _chunk.Call();
            sw.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            return sw.Elapsed.TotalSeconds * 1e9 / _count;
        }

        public void Dispose() => _chunk.Dispose();
    }

    private static double Best(LuaState lua, string code, int count)
    {
        using var loop = new Loop(lua, code, count);
        double best = double.MaxValue;
        for (int r = 0; r < Rounds; r++) best = Math.Min(best, loop.Once(out _));
        return best;
    }

    // The same loop body run the same number of times in the stock interpreter; ns per iteration.
    private static double? LuaExecutable(string setup, string body, long count)
    {
        var script = Path.Combine(Path.GetTempPath(), "ashgrove-lua-calls-" + Guid.NewGuid().ToString("N") + ".lua");
        File.WriteAllText(script, $$"""
            acc = 0
            {{setup}}
            for i = 1, 100000 do {{body}} end
            local t0 = os.clock()
            for i = 1, {{count}} do {{body}} end
            io.write(string.format("%.9f", os.clock() - t0))
            """);
        try
        {
            var start = new ProcessStartInfo("lua5.3", $"\"{script}\"") { RedirectStandardOutput = true, UseShellExecute = false };
            using var p = Process.Start(start);
            if (p == null) return null;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? double.Parse(output, CultureInfo.InvariantCulture) * 1e9 / count : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
        finally
        {
            File.Delete(script);
        }
    }

    /// <summary>Calls the bridge's frame slot many times per frame and keeps the time and bytes it took.</summary>
    internal sealed class Driver : Behaviour
    {
        public LuaBridgeBase? Bridge;
        public int Calls;
        public double Seconds;
        public long Bytes;

        public void Reset()
        {
            Seconds = 0;
            Bytes = 0;
        }

        protected override void Update()
        {
            var b = Bridge!;
            float dt = Time.deltaTime;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < Calls; i++) b.CallLuaBindFunc((int)LuaBridgeFunc.Tick, dt);
            Seconds += Stopwatch.GetElapsedTime(t0).TotalSeconds;
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }
}
