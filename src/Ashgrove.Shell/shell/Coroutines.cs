using System.Collections;
using Ashgrove.Engine;
using Object = Ashgrove.Engine.Object;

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
            Object.DontDestroyOnLoad(go);
            _this = go.AddComponent<CoreCoroutines>();
        }
        return _this.StartCoroutine(routine);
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
}
