namespace Ashgrove.Engine.Assets;

/// <summary>
/// The assets one source has handed out, by file (and converted type), so that loading the same
/// path twice gives the same object. Entries are held strongly until an unused-asset pass, which
/// keeps only those that something still references.
/// </summary>
internal sealed class AssetCache
{
    private readonly Dictionary<string, Slot> slots = new(StringComparer.Ordinal);

    public EngineObject? Get(string key)
    {
        if (!slots.TryGetValue(key, out var slot)) return null;
        if (slot.Weak.TryGetTarget(out var o) && EngineObject.IsAlive(o)) return o;
        slots.Remove(key);
        return null;
    }

    public void Put(string key, EngineObject asset) => slots[key] = new Slot(asset);

    public bool Remove(EngineObject asset)
    {
        string? found = null;
        foreach (var pair in slots)
        {
            if (pair.Value.Weak.TryGetTarget(out var o) && ReferenceEquals(o, asset)) found = pair.Key;
        }
        return found != null && slots.Remove(found);
    }

    public bool Holds(EngineObject asset)
    {
        foreach (var slot in slots.Values)
        {
            if (slot.Weak.TryGetTarget(out var o) && ReferenceEquals(o, asset)) return true;
        }
        return false;
    }

    public List<EngineObject> Alive()
    {
        var list = new List<EngineObject>();
        foreach (var slot in slots.Values)
        {
            if (slot.Weak.TryGetTarget(out var o) && EngineObject.IsAlive(o)) list.Add(o);
        }
        return list;
    }

    /// <summary>First half of an unused-asset pass: only weak references remain.</summary>
    public void DropStrong()
    {
        foreach (var slot in slots.Values) slot.Strong = null;
    }

    /// <summary>Second half, after a collection: survivors are held again, the rest forgotten.</summary>
    public int Restore()
    {
        int freed = 0;
        foreach (var key in slots.Keys.ToArray())
        {
            var slot = slots[key];
            if (slot.Weak.TryGetTarget(out var o) && EngineObject.IsAlive(o)) slot.Strong = o;
            else
            {
                slots.Remove(key);
                freed++;
            }
        }
        return freed;
    }

    public void Clear() => slots.Clear();

    private sealed class Slot
    {
        public Slot(EngineObject asset)
        {
            Strong = asset;
            Weak = new WeakReference<EngineObject>(asset);
        }

        public EngineObject? Strong;
        public readonly WeakReference<EngineObject> Weak;
    }
}
