namespace Ashgrove.EndToEnd.Tests;

/// <summary>What a load run measured: players and failures, update time percentiles, requests
/// that reached the origin per distinct file, and the bytes the caching tier sent.</summary>
internal sealed record LoadReport(
    int Players, IReadOnlyList<LoadPlayerResult> Failed, double P50Seconds, double P99Seconds,
    int DistinctFiles, int OriginFileRequests, int OriginGatewayRequests, long TierBytes, int PlayersWhoRetried)
{
    /// <summary>Origin requests per distinct content file (goal: 1).</summary>
    public double OriginPerFile => DistinctFiles == 0 ? 0 : (double)OriginFileRequests / DistinctFiles;

    public override string ToString() =>
        FormattableString.Invariant($"{Players} players, {Failed.Count} failed, update p50 {P50Seconds * 1000:0} ms p99 {P99Seconds * 1000:0} ms, ")
        + FormattableString.Invariant($"origin {OriginFileRequests} requests for {DistinctFiles} files ({OriginPerFile:0.00} per file), {OriginGatewayRequests} gateway, ")
        + FormattableString.Invariant($"tier sent {TierBytes / 1048576.0:0.0} MiB, {PlayersWhoRetried} retried")
        + (Failed.Count > 0 ? "; first failure: " + Failed[0].Last : "");
}
