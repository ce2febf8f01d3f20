/*
 * Tests the fault rules without a server: how a path pattern matches, how the command-line text
 * becomes a FaultRule, and how a FaultSet picks rules for a request. Select returns the summed
 * latency together with at most one body fault, and it counts a hit on each rule it applies. A
 * rule with a count stops applying once that many hits are used up.
 */
namespace Ashgrove.UpdateServer.Tests;

public sealed class FaultRuleTests
{
    /// <summary>
    /// A pattern without wildcards matches the path itself or whole segments below it: /api/ver
    /// covers /api/ver/fetch, but /api/ver/get does not cover /api/ver/getx. With wildcards the
    /// whole path must match; * also crosses slashes and ? stands for exactly one character, so
    /// fat.??? takes 123 but not 1234.
    /// </summary>
    [Theory]
    [InlineData("*", "/anything/at/all", true)]
    [InlineData("", "/x", true)]
    [InlineData("/api/ver/get", "/api/ver/get", true)]
    [InlineData("/api/ver/get", "/api/ver/getx", false)]
    [InlineData("/api/ver", "/api/ver/fetch", true)]
    [InlineData("/content/", "/content/rv2/android/fat", true)]
    [InlineData("/content/rv2/android/files/*", "/content/rv2/android/files/sub/dir/a.lua.1", true)]
    [InlineData("/content/rv2/android/files/*", "/content/rv2/android/bundle/a.1", false)]
    [InlineData("/content/*/fat.*", "/content/rv2/android/fat.123", true)]
    [InlineData("/content/*/fat.*", "/content/cn/android/fat", false)]
    [InlineData("/content/rv2/android/fat.???", "/content/rv2/android/fat.123", true)]
    [InlineData("/content/rv2/android/fat.???", "/content/rv2/android/fat.1234", false)]
    public void Path_patterns_select_by_prefix_or_glob(string pattern, string path, bool expected)
    {
        Assert.Equal(expected, new PathPattern(pattern).Matches(path));
    }

    /// <summary>
    /// The first part names the kind, and its value goes where that kind needs it: milliseconds for
    /// latency and stall, the code for status, the byte position for cut and corrupt. Without path
    /// the rule covers everything, and without count it stays null. Letter case and surrounding
    /// spaces do not matter.
    /// </summary>
    [Theory]
    [InlineData("latency=250", FaultKind.Latency, "*", null, 250, 0, 0L)]
    [InlineData("status=503,path=/api/ver/get,count=2", FaultKind.Status, "/api/ver/get", 2, 0, 503, 0L)]
    [InlineData("cut=100,path=/content/*", FaultKind.Cut, "/content/*", null, 0, 0, 100L)]
    [InlineData("reset,after=7", FaultKind.Reset, "*", null, 0, 0, 7L)]
    [InlineData("corrupt,path=/content/*", FaultKind.Corrupt, "/content/*", null, 0, 0, 0L)]
    [InlineData("corrupt=16", FaultKind.Corrupt, "*", null, 0, 0, 16L)]
    [InlineData("stall=0,after=10,path=/content/*,count=1", FaultKind.Stall, "/content/*", 1, 0, 0, 10L)]
    [InlineData(" Invalid-JSON , path=/api/ver/fetch", FaultKind.InvalidJson, "/api/ver/fetch", null, 0, 0, 0L)]
    public void The_command_line_form_is_read(
        string text, FaultKind kind, string path, int? count, int milliseconds, int status, long after)
    {
        var rule = FaultRule.Parse(text);

        Assert.Equal(
            (kind, path, count, milliseconds, status, after),
            (rule.Kind, rule.Path.Text, rule.Count, rule.Milliseconds, rule.StatusCode, rule.AfterBytes));
    }

    /// <summary>
    /// A wrong kind, a missing or out-of-range value and an unknown key each have their own reason;
    /// 99 is just below the lowest status allowed.
    /// </summary>
    [Theory]
    [InlineData("slow=5", "unknown kind")]
    [InlineData("status", "needs a value")]
    [InlineData("status=abc", "whole number")]
    [InlineData("status=99", "100 to 599")]
    [InlineData("latency=-5", "whole number")]
    [InlineData("cut", "needs a value")]
    [InlineData("cut=10,when=now", "unknown key")]
    [InlineData("cut=10,path", "key=value")]
    [InlineData("status=500,count=x", "whole number")]
    public void A_malformed_fault_is_refused_with_the_reason(string text, string reason)
    {
        var error = Assert.Throws<FormatException>(() => FaultRule.Parse(text));

        Assert.Contains(reason, error.Message);
        // The message repeats the whole input, so a user who gave several faults can tell which
        // one was refused.
        Assert.Contains(text, error.Message);
    }

    [Fact]
    public void A_counted_fault_applies_only_its_count_times_even_when_raced()
    {
        var set = new FaultSet([FaultRule.Status(500, "/x", count: 100)]);
        var applied = 0;

        // A thousand competing calls share 100 uses. If checking and counting were separate steps,
        // two threads could both take the last one and the total would pass 100.
        Parallel.For(0, 1000, _ =>
        {
            if (set.Select("/x").Body != null)
                Interlocked.Increment(ref applied);
        });

        Assert.Equal(100, applied);
        // Calls that come after the count is used up must not raise Hits either.
        Assert.Equal(100, set.Rules[0].Hits);
    }

    [Fact]
    public void Latencies_add_up_and_go_with_one_body_fault()
    {
        var set = new FaultSet(
        [
            FaultRule.Latency(100),
            FaultRule.Latency(20, "/content/*"),
            FaultRule.Latency(1000, "/api/*"),
            FaultRule.CutAfter(5, "/content/*"),
            FaultRule.Corrupt("/content/*"),
        ]);

        var (latency, body) = set.Select("/content/a");

        Assert.Equal(120, latency);
        Assert.Equal(FaultKind.Cut, body?.Kind);
        // The body fault that was passed over records no hit, so it would not use up a count.
        Assert.Equal(0, set.Rules[4].Hits);
    }
}
