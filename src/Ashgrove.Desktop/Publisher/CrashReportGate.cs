using Ashgrove.Engine;

namespace Ashgrove.Desktop.Publisher;

/// <summary>
/// Decides which caught errors become reports: one per distinct error (its kind, message and
/// top frame) for the life of the process, and at most <see cref="DesktopCrashReporter.CaughtPerMinute"/>
/// in any minute.
/// Errors the limit holds back are counted, and the count goes with the next report. Not
/// thread-safe; the reporter holds its lock around it.
/// </summary>
internal sealed class CrashReportGate
{
    // Bounds the memory of a game that keeps making new messages; past it nothing new is reported.
    private const int MaxDistinct = 4096;

    private static readonly TimeSpan Window = TimeSpan.FromMinutes(1);

    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly Queue<DateTimeOffset> recent = new();
    private int heldBack;

    /// <summary>True when <paramref name="error"/> is to be reported now; then <paramref name="heldBackBefore"/> is how many the limit held back since the last report.</summary>
    public bool Admit(CaughtError error, DateTimeOffset now, out int heldBackBefore)
    {
        heldBackBefore = 0;
        var key = string.Join('\n', error.Kind.ToString(), error.Message, error.TopFrame);
        if (reported.Contains(key)) return false;
        while (recent.Count > 0 && now - recent.Peek() >= Window) recent.Dequeue();
        if (recent.Count >= DesktopCrashReporter.CaughtPerMinute || reported.Count >= MaxDistinct)
        {
            heldBack++;
            return false;
        }
        reported.Add(key);
        recent.Enqueue(now);
        heldBackBefore = heldBack;
        heldBack = 0;
        return true;
    }
}
