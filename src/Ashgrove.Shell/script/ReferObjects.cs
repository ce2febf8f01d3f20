using Ashgrove.Engine;

namespace Ashgrove.Shell.Script;

/// <summary>
/// Named references to objects wired up when the scene or template was authored: entry i of
/// <see cref="monos"/> is the object named by entry i of <see cref="names"/>. Scripts may also
/// keep values of their own in <see cref="cache"/>.
/// </summary>
public class ReferObjects : Behaviour
{
    public List<string> names = new();
    public EngineObject?[] monos = Array.Empty<EngineObject?>();

    /// <summary>Read and written by scripts only.</summary>
    public bool isDestroyed;

    [NonSerialized] public Dictionary<string, object?> cache = new();

    public int Length => monos?.Length ?? 0;

    /// <summary>The object at the position of the first equal name; null when the name is absent or lies past the end of <see cref="monos"/>.</summary>
    public EngineObject? Get(string name)
    {
        if (names == null || monos == null) return null;
        int i = names.IndexOf(name);
        return i >= 0 && i < monos.Length ? monos[i] : null;
    }

    public void SaveCache(string key, object? value) => cache[key] = value;

    public object? GetCache(string key) => cache.TryGetValue(key, out var v) ? v : null;

    /// <summary>Whether <see cref="names"/> (not the cache) has the key.</summary>
    public bool HasKey(string key) => names != null && names.Contains(key);
}
