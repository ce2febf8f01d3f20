using System.Diagnostics;
using System.Numerics;

namespace Ashgrove.Bench;

/// <summary>
/// A steady battle in the headless host: 300 walkers, 40 aiming towers, 200 bullets in flight and
/// 150 looping effects. Each walker's tick runs once in a script through its own bridge and once
/// in a plain C# loop doing the same vector arithmetic, in the same run; the tick work alone in
/// C# over plain arrays is timed as well. Frame cost (mean and median) and managed bytes
/// allocated per steady frame on the main thread.
/// <c>dotnet run -c Release -- battle [--frames 600] [--warmup 180]</c>
/// </summary>
public static class BattleBenchmark
{
    private const float FrameTime = 1f / 60f;

    public static int Run(BenchArgs args)
    {
        int frames = args.Int("frames", 600);
        int warmup = args.Int("warmup", 180);
        Console.WriteLine($"{BattleWorld.Entities} walkers, {BattleWorld.Towers} towers, " +
                          $"{BattleWorld.ArcBullets + BattleWorld.HomingBullets + BattleWorld.BeamBullets} bullets, {BattleWorld.Effects} effects; {frames} frames after {warmup}");
        Console.WriteLine($"{"tick",-22} {"mean ms",9} {"median ms",10} {"bytes/frame",12} {"walking",8} {"flying",7} {"effects",8}");
        var script = Measure(scriptTicks: true, frames, warmup);
        Report("script bridge", script);
        var plain = Measure(scriptTicks: false, frames, warmup);
        Report("C# loop", plain);
        double loopMs = TickLoopAlone(frames);
        Console.WriteLine($"{"tick arithmetic only",-22} {loopMs,9:0.000}");
        Console.WriteLine($"script tick cost per walker: {(script.Mean - plain.Mean) * 1e6 / BattleWorld.Entities:0} ns over the C# loop");
        return 0;
    }

    private readonly record struct Result(double Mean, double Median, double Bytes, (int Walking, int Flying, int Effects) Census);

    private static void Report(string name, Result r) =>
        Console.WriteLine($"{name,-22} {r.Mean,9:0.000} {r.Median,10:0.000} {r.Bytes,12:0.0} {r.Census.Walking,8} {r.Census.Flying,7} {r.Census.Effects,8}");

    private static Result Measure(bool scriptTicks, int frames, int warmup)
    {
        using var world = new BattleWorld(scriptTicks);
        world.Host.Step(warmup, FrameTime);
        var samples = new double[frames];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            world.Host.Step(1, FrameTime);
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var census = world.Census();
        Array.Sort(samples);
        return new Result(samples.Average(), samples[frames / 2], (double)allocated / frames, census);
    }

    // The walkers' tick over plain arrays, no engine: the floor under both variants.
    private static double TickLoopAlone(int frames)
    {
        int n = BattleWorld.Entities;
        var positions = new Vector3[n];
        var bodies = new Vector3[n];
        var clocks = new float[n];
        var phases = new float[n];
        var distances = new float[n];
        for (int i = 0; i < n; i++)
        {
            positions[i] = new Vector3(i, 0, -i);
            phases[i] = i * 0.37f;
        }
        var clock = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            for (int i = 0; i < n; i++)
            {
                float t = clocks[i] + FrameTime;
                clocks[i] = t;
                var p = positions[i];
                distances[i] = p.X * p.X + p.Z * p.Z;
                bodies[i] = new Vector3(0, MathF.Sin(t * 9 + phases[i]) * 0.06f, 0);
            }
        }
        clock.Stop();
        // Keeps the results alive so the loop is not optimised away.
        if (distances.Sum() < 0 || bodies[0].Y > 1) Console.WriteLine("?");
        return clock.Elapsed.TotalMilliseconds / frames;
    }
}
