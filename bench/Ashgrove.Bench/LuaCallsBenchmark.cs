using System.Diagnostics;
using System.Globalization;
using Ashgrove.Engine;
using Ashgrove.Lua;
using Ashgrove.Shell.Script;

namespace Ashgrove.Bench;

/// <summary>
/// Calls across the script bridge: C# calling a held script function through a bridge component
/// every frame, against the same calls made by a Lua loop in the lua5.3 executable; and a Lua
/// loop calling a registered C# static against a Lua loop calling a Lua function.
/// </summary>
public static class LuaCallsBenchmark
{
    private const string Body = "function(self, dt) acc = acc + dt end";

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
    }

    private const int Rounds = 5;

    private sealed record Result(double CsToLua, double BytesPerCall, double? LuaExecutable, double Static, double StaticBytesPerCall, double LuaToLua);

    // Each figure is the best of several rounds after a warm-up round, so that tiered compilation
    // has settled and a noisy neighbour shows as a slow round, not a slow figure.
    private static Result Measure(int perFrame, int frames, int loop)
    {
        using var host = new HeadlessHost(logToConsole: false);
        using var server = new LuaServer();
        server.Start(null, null);
        var lua = server.State;
        lua.StaticClass(typeof(LuaCallsBenchmark), "BenchStatic").Static("Add", (int a, int b) => a + b);

        // C# -> Lua through a bridge component's slot, typed arguments, every frame.
        var target = new GameObject("bench");
        lua.SetGlobal("target", target);
        lua.DoString($"acc = 0; ok, bridge = LuaBridgeBase.Bind(1, target, {{}}, {{ {{ LuaBridgeFunc.Tick, {Body} }} }})", "bench");
        var bridge = lua.GetGlobal<LuaBridgeBase>("bridge");
        var driver = target.AddComponent<Driver>();
        driver.Bridge = bridge;
        driver.Calls = perFrame;
        long calls = (long)perFrame * frames;
        double csToLua = double.MaxValue, bytes = double.MaxValue;
        host.Step(frames); // warm-up round
        for (int r = 0; r < Rounds; r++)
        {
            driver.Reset();
            host.Step(frames);
            csToLua = Math.Min(csToLua, driver.Seconds * 1e9 / calls);
            bytes = Math.Min(bytes, (double)driver.Bytes / calls);
        }

        double? l2lExe = null;
        for (int r = 0; r < Rounds; r++)
            if (LuaExecutable(calls) is double ns) l2lExe = Math.Min(l2lExe ?? double.MaxValue, ns);

        // Lua -> C# static against Lua -> Lua, in this runtime.
        double staticNs = TimeLoop(lua, $"local f = BenchStatic.Add; local s = 0; for i = 1, {loop} do s = f(s, 1) end", loop, out long staticBytes);
        double luaNs = TimeLoop(lua, $"local f = function(a, b) return a + b end; local s = 0; for i = 1, {loop} do s = f(s, 1) end", loop, out _);
        return new Result(csToLua, bytes, l2lExe, staticNs, (double)staticBytes / loop, luaNs);
    }

    internal static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static double TimeLoop(LuaState lua, string code, int count, out long bytes)
    {
        using var chunk = lua.LoadBuffer(System.Text.Encoding.UTF8.GetBytes(code), "loop") ?? throw new InvalidOperationException("loop chunk");
        chunk.Call(); // warm
        double best = double.MaxValue;
        bytes = long.MaxValue;
        for (int r = 0; r < Rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            chunk.Call();
            sw.Stop();
            bytes = Math.Min(bytes, GC.GetAllocatedBytesForCurrentThread() - before);
            best = Math.Min(best, sw.Elapsed.TotalSeconds * 1e9 / count);
        }
        return best;
    }

    // The same function called the same number of times by a Lua loop in the stock interpreter.
    private static double? LuaExecutable(long calls)
    {
        var script = Path.Combine(Path.GetTempPath(), "ashgrove-lua-calls-" + Guid.NewGuid().ToString("N") + ".lua");
        File.WriteAllText(script, $$"""
            acc = 0
            local self, f = {}, {{Body}}
            for i = 1, 100000 do f(self, 0.016) end
            local t0 = os.clock()
            for i = 1, {{calls}} do f(self, 0.016) end
            io.write(string.format("%.9f", os.clock() - t0))
            """);
        try
        {
            var start = new ProcessStartInfo("lua5.3", $"\"{script}\"") { RedirectStandardOutput = true, UseShellExecute = false };
            using var p = Process.Start(start);
            if (p == null) return null;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? double.Parse(output, CultureInfo.InvariantCulture) * 1e9 / calls : null;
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
    private sealed class Driver : Behaviour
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
