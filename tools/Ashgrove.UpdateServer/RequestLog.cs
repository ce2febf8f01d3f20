namespace Ashgrove.UpdateServer;

/// <summary>
/// The requests served so far, in the order they ended. An entry is added when the server has
/// finished with a request, which can be just after the client saw the answer; tests that read
/// the log right after a request use <see cref="WaitForCountAsync"/>.
/// </summary>
public sealed class RequestLog
{
    private readonly Lock lock_ = new();
    private readonly List<RequestLogEntry> entries_ = [];
    private TaskCompletionSource changed_ = NewSignal();

    public IReadOnlyList<RequestLogEntry> Entries
    {
        get
        {
            lock (lock_)
                return entries_.ToArray();
        }
    }

    public void Clear()
    {
        lock (lock_)
            entries_.Clear();
    }

    /// <summary>Waits until the log holds at least <paramref name="count"/> entries.</summary>
    public async Task<IReadOnlyList<RequestLogEntry>> WaitForCountAsync(int count, CancellationToken cancellationToken = default)
    {
        while (true)
        {
            Task signal;
            lock (lock_)
            {
                if (entries_.Count >= count)
                    return entries_.ToArray();
                signal = changed_.Task;
            }
            await signal.WaitAsync(cancellationToken).ConfigureAwait(false);
        }
    }

    internal void Add(RequestLogEntry entry)
    {
        TaskCompletionSource toSignal;
        lock (lock_)
        {
            entries_.Add(entry);
            toSignal = changed_;
            changed_ = NewSignal();
        }
        toSignal.TrySetResult();
    }

    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
