using System.Collections;
using Ashgrove.Engine;

namespace Ashgrove.Shell.Shell;

/// <summary>
/// The routine host: a hidden component that survives scene changes, on which static classes
/// run routines that span frames.
/// </summary>
public static class Coroutines
{
    private static CoreCoroutines? _this;

    /// <summary>An empty component whose only purpose is to own routines.</summary>
    public sealed class CoreCoroutines : Behaviour
    {
    }

    public static Coroutine Run(IEnumerator routine)
    {
        if (_this == null)
        {
            var go = new GameObject("COROUTINES") { hideFlags = HideFlags.HideAndDontSave };
            EngineObject.DontDestroyOnLoad(go);
            _this = go.AddComponent<CoreCoroutines>();
        }
        return _this.StartCoroutine(routine);
    }

    /// <summary>
    /// Starts a routine that never ends unheard: an exception escaping it, or any routine it runs
    /// nested, ends the whole routine and is handed to <paramref name="onFault"/> in the same step.
    /// </summary>
    public static Coroutine Run(IEnumerator routine, Action<Exception> onFault)
    {
        ArgumentNullException.ThrowIfNull(routine);
        ArgumentNullException.ThrowIfNull(onFault);
        return Run(new Guarded(routine, new Fault(onFault)));
    }

    public static void StopCoroutine(Coroutine? handle)
    {
        if (_this != null && handle != null) _this.StopCoroutine(handle);
    }

    public static void StopAll()
    {
        if (_this != null) _this.StopAllCoroutines();
    }

    /// <summary>The host object, once made (for tests and tools).</summary>
    public static GameObject? Host => _this != null ? _this.gameObject : null;

    public static void Reset() => _this = null;

    // Shared by a guarded routine and every routine it runs nested: the first exception ends them all.
    private sealed class Fault(Action<Exception> handler)
    {
        public bool Raised { get; private set; }

        public void Raise(Exception e)
        {
            Raised = true;
            handler(e);
        }
    }

    // Steps one routine inside a catch; nested routines are guarded the same way before the host runs them.
    private sealed class Guarded(IEnumerator inner, Fault fault) : IEnumerator
    {
        public object? Current { get; private set; }

        public bool MoveNext()
        {
            // After a fault, here or in a nested routine, the routines around it stop where they are.
            if (!fault.Raised)
            {
                try
                {
                    if (!inner.MoveNext()) return false;
                    Current = inner.Current is IEnumerator nested ? new Guarded(nested, fault) : inner.Current;
                    return true;
                }
                catch (Exception e)
                {
                    fault.Raise(e);
                }
            }
            // Their finally blocks still run, so what they hold is let go.
            (inner as IDisposable)?.Dispose();
            return false;
        }

        public void Reset() => throw new NotSupportedException("a routine runs once");
    }
}
