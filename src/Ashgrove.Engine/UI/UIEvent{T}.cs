namespace Ashgrove.Engine.UI;

/// <summary>
/// A list of listeners that take one argument, called in order. A listener that throws is logged
/// and the others still run; changes during a call take effect from the next call.
/// </summary>
[Serializable]
public class UIEvent<T>
{
    [NonSerialized] private readonly List<Action<T>> listeners = new();
    [NonSerialized] private Action<T>[] snapshot = Array.Empty<Action<T>>();
    [NonSerialized] private bool changed;

    public int listenerCount => listeners.Count;

    public void AddListener(Action<T> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        listeners.Add(call);
        changed = true;
    }

    public void RemoveListener(Action<T> call)
    {
        if (listeners.Remove(call)) changed = true;
    }

    public void RemoveAllListeners()
    {
        if (listeners.Count == 0) return;
        listeners.Clear();
        changed = true;
    }

    public void Invoke(T value)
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
                call(value);
            }
            catch (Exception e)
            {
                EngineLoop.Caught(CaughtErrorKind.Posted, e);
            }
        }
    }
}
