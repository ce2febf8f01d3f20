/*
 * Identifies a scene and finds its root objects by scanning the live objects, as it holds no list
 * of them.
 */
namespace Ashgrove.Engine;

/// <summary>A loaded scene: the root objects that came with it or were made while it was active.</summary>
public sealed class Scene
{
    private static int nextHandle;

    internal Scene(string name, string path)
    {
        this.name = name;
        this.path = path;
        // Atomic, so scenes made on different threads get different handles; the first is 1.
        handle = Interlocked.Increment(ref nextHandle);
    }

    public string name { get; }

    public string path { get; }

    public int handle { get; }

    public bool isLoaded { get; internal set; }

    public bool IsValid() => isLoaded;

    public GameObject[] GetRootGameObjects()
    {
        var list = new List<GameObject>();
        foreach (var go in EngineLoop.LiveObjects())
        {
            if (go.transformField.parentField == null && go.sceneField == this) list.Add(go);
        }
        return list.ToArray();
    }

    /// <summary>
    /// Repeats the full scan on each read.
    /// </summary>
    public int rootCount => GetRootGameObjects().Length;

    public override string ToString() => name;
}
