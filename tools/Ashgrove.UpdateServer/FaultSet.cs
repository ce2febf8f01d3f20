namespace Ashgrove.UpdateServer;

/// <summary>
/// The faults in force, safe to change while requests are being served. For each request every
/// matching latency applies, plus the first matching fault of any other kind whose count is not
/// used up; rules are looked at in the order they were added.
/// </summary>
public sealed class FaultSet
{
    private readonly Lock lock_ = new();
    private FaultRule[] rules_;

    public FaultSet(IEnumerable<FaultRule>? rules = null)
    {
        rules_ = rules?.ToArray() ?? [];
    }

    public IReadOnlyList<FaultRule> Rules => Volatile.Read(ref rules_);

    public FaultRule Add(FaultRule rule)
    {
        ArgumentNullException.ThrowIfNull(rule);
        lock (lock_)
            rules_ = [.. rules_, rule];
        return rule;
    }

    public bool Remove(FaultRule rule)
    {
        lock (lock_)
        {
            var kept = rules_.Where(r => !ReferenceEquals(r, rule)).ToArray();
            var removed = kept.Length != rules_.Length;
            rules_ = kept;
            return removed;
        }
    }

    public void Clear()
    {
        lock (lock_)
            rules_ = [];
    }

    /// <summary>Picks, and counts as applied, the faults for one request.</summary>
    internal (int LatencyMs, FaultRule? Body) Select(string path)
    {
        var latency = 0;
        FaultRule? body = null;
        foreach (var rule in Rules)
        {
            if (!rule.Path.Matches(path))
                continue;
            if (rule.Kind == FaultKind.Latency)
            {
                if (rule.TryApply())
                    latency += rule.Milliseconds;
            }
            else if (body == null && rule.TryApply())
            {
                body = rule;
            }
        }
        return (latency, body);
    }
}
