namespace Ashgrove.EndToEnd.Tests;

/// <summary>
/// Players updating through a serving stack, several at once when each plays in a process of its
/// own; once half of them have finished, <c>halfway</c> runs (stopping the origin or a version
/// service copy) while the rest go on.
/// </summary>
internal static class LoadRun
{
    public static async Task<LoadReport> RunAsync(ServingStack stack, int players, int parallel, Func<int, CancellationToken, Task<LoadPlayerResult>> play, Func<Task>? halfway)
    {
        var results = new LoadPlayerResult[players];
        int finished = 0;
        await Parallel.ForEachAsync(Enumerable.Range(0, players), new ParallelOptions { MaxDegreeOfParallelism = parallel }, async (i, cancel) =>
        {
            results[i] = await play(i, cancel);
            if (Interlocked.Increment(ref finished) == players / 2 && halfway != null) await halfway();
        });

        var times = results.Where(r => r.Finished).Select(r => r.Seconds).Order().ToList();
        var origin = stack.OriginRequests();
        var files = origin.Where(kv => kv.Key.StartsWith("/content/", StringComparison.Ordinal)).ToList();
        return new LoadReport(
            players,
            results.Where(r => !r.Finished).ToList(),
            Percentile(times, 0.50),
            Percentile(times, 0.99),
            files.Count,
            files.Sum(kv => kv.Value),
            origin.Where(kv => kv.Key.StartsWith("/api/", StringComparison.Ordinal)).Sum(kv => kv.Value),
            stack.TierBodyBytes(),
            results.Count(r => r.Runs > 1 || r.Questions > 0));
    }

    // Nearest rank.
    private static double Percentile(List<double> sorted, double p) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
}
