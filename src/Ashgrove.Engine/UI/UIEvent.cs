namespace Ashgrove.Engine.UI;

/// <summary>
/// A list of listeners called in order. A listener that throws is logged and the others still run;
/// listeners added or removed during a call take effect from the next call.
/// </summary>
[Serializable]
public class UIEvent
{
    [NonSerialized] private readonly List<Action> listeners = new();
    [NonSerialized] private Action[] snapshot = Array.Empty<Action>();
    [NonSerialized] private bool changed;

    public int listenerCount => listeners.Count;

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        listeners.Add(call);
        changed = true;
    }

    public void RemoveListener(Action call)
    {
        if (listeners.Remove(call)) changed = true;
    }

    public void RemoveAllListeners()
    {
        if (listeners.Count == 0) return;
        listeners.Clear();
        changed = true;
    }

    public void Invoke()
    {
        if (changed)
        {
            snapshot = listeners.ToArray();
            changed = false;
        }
        foreach (var call in snapshot)
        {
            try
            {
                call();
            }
            catch (Exception e)
            {
                EngineLoop.Caught(CaughtErrorKind.Posted, e);
            }
        }
    }
}
