using System.Globalization;

namespace Ashgrove.EndToEnd.Tests;

/// <summary>How one player's launch went: whether the content was installed, how long it took,
/// how many update runs and questions it needed, and the last stage (or why it failed).</summary>
internal sealed record LoadPlayerResult(bool Finished, double Seconds, int Runs, int Questions, string Last)
{
    /// <summary>One line, as a player process prints it for the load test to read.</summary>
    public string ToLine() => string.Create(CultureInfo.InvariantCulture, $"player {(Finished ? "ok" : "failed")} {Seconds:0.000000} {Runs} {Questions} {Last.ReplaceLineEndings(" ")}");

    public static LoadPlayerResult? Parse(string? line)
    {
        var parts = line?.Split(' ', 6);
        if (parts is not { Length: 6 } || parts[0] != "player") return null;
        return new LoadPlayerResult(parts[1] == "ok", double.Parse(parts[2], CultureInfo.InvariantCulture),
            int.Parse(parts[3], CultureInfo.InvariantCulture), int.Parse(parts[4], CultureInfo.InvariantCulture), parts[5]);
    }
}
