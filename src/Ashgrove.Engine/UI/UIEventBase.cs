namespace Ashgrove.Engine.UI;

/// <summary>
/// The base of the engine's events: an ordered list of listeners. Listeners added or removed
/// while the event is being invoked take effect from the next call; a listener that throws is
/// logged and the others still run.
/// </summary>
[Serializable]
public abstract class UIEventBase
{
    [NonSerialized] private readonly List<Delegate> listeners = new();
    [NonSerialized] private Delegate[] snapshot = Array.Empty<Delegate>();
    [NonSerialized] private bool changed;

    public int listenerCount => listeners.Count;

    public void RemoveAllListeners()
    {
        if (listeners.Count == 0) return;
        listeners.Clear();
        changed = true;
    }

    protected void AddDelegate(Delegate call)
    {
        ArgumentNullException.ThrowIfNull(call);
        listeners.Add(call);
        changed = true;
    }

    protected void RemoveDelegate(Delegate call)
    {
        if (listeners.Remove(call)) changed = true;
    }

    /// <summary>The listeners as they were when the call began.</summary>
    protected ReadOnlySpan<Delegate> Listeners()
    {
        if (changed)
        {
            snapshot = listeners.ToArray();
            changed = false;
        }
        return snapshot;
    }
}
