/*
 * Log.Write appends here and Log.Reset empties it; the private list doubles as the lock that each
 * access to it takes.
 */
namespace Ashgrove.Engine;

/// <summary>Keeps every log message in order; thread-safe. Tests read it.</summary>
public sealed class MemoryLogSink
{
    private readonly List<LogEntry> entries = new();

    /// <summary>Keep memory bounded in long runs; tests never come near it.</summary>
    public int Capacity { get; set; } = 200_000;

    public void Add(LogLevel level, string message)
    {
        lock (entries)
        {
            // Dropping the older half at once keeps the costly shift rare: at 200,000 entries,
            // 100,000 go and the new one makes 100,001.
            if (entries.Count >= Capacity) entries.RemoveRange(0, entries.Count / 2);
            entries.Add(new LogEntry(level, message));
        }
    }

    public IReadOnlyList<LogEntry> Entries
    {
        // Copies under the lock, so callers can enumerate the result while other threads keep
        // logging.
        get { lock (entries) return entries.ToArray(); }
    }

    public IReadOnlyList<string> Messages
    {
        get { lock (entries) return entries.ConvertAll(e => e.Message); }
    }

    public bool Contains(string message)
    {
        lock (entries) return entries.Exists(e => e.Message == message);
    }

    public bool Contains(LogLevel level, string message)
    {
        lock (entries) return entries.Exists(e => e.Level == level && e.Message == message);
    }

    public bool Any(Func<LogEntry, bool> match)
    {
        // The predicate runs with the lock held, so a slow one stalls logging on other threads.
        lock (entries) return entries.Exists(e => match(e));
    }

    public int Count(string message)
    {
        lock (entries) return entries.FindAll(e => e.Message == message).Count;
    }

    public void Clear()
    {
        lock (entries) entries.Clear();
    }
}
