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
        host.Step(10); // warm up the call path and the bridge's own frame call
        driver.Reset();
        host.Step(frames);
        long calls = (long)perFrame * frames;
        double csToLuaNs = driver.Seconds * 1e9 / calls;
        double bytesPerCall = (double)driver.Bytes / calls;

        double? luaToLuaNs = LuaExecutable(calls);

        // Lua -> C# static against Lua -> Lua, in this runtime.
        double staticNs = TimeLoop(lua, $"local f = BenchStatic.Add; local s = 0; for i = 1, {loop} do s = f(s, 1) end", loop, out long staticBytes);
        double luaNs = TimeLoop(lua, $"local f = function(a, b) return a + b end; local s = 0; for i = 1, {loop} do s = f(s, 1) end", loop, out _);

        Console.WriteLine($"lua-calls: {perFrame} calls per frame x {frames} frames; loops of {loop}");
        Console.WriteLine(F($"C# -> Lua (bridge slot, held function, typed args): {csToLuaNs:0.0} ns/call, {bytesPerCall:0.000} managed bytes/call"));
        if (luaToLuaNs is double l2l)
        {
            Console.WriteLine(F($"Lua -> Lua in lua5.3 (same calls, os.clock): {l2l:0.0} ns/call"));
            Console.WriteLine(F($"ratio C# -> Lua / lua5.3 loop: {csToLuaNs / l2l:0.00}x"));
        }
        else
        {
            Console.WriteLine("lua5.3 executable not found: install lua5.3 for the comparison");
        }
        Console.WriteLine(F($"Lua -> C# static (BenchStatic.Add): {staticNs:0.0} ns/call, {(double)staticBytes / loop:0.000} managed bytes/call"));
        Console.WriteLine(F($"Lua -> Lua function: {luaNs:0.0} ns/call"));
        Console.WriteLine(F($"ratio Lua -> C# / Lua -> Lua: {staticNs / luaNs:0.00}x"));
        return 0;
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static double TimeLoop(LuaState lua, string code, int count, out long bytes)
    {
        using var chunk = lua.LoadBuffer(System.Text.Encoding.UTF8.GetBytes(code), "loop") ?? throw new InvalidOperationException("loop chunk");
        chunk.Call(); // warm
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        chunk.Call();
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return sw.Elapsed.TotalSeconds * 1e9 / count;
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
