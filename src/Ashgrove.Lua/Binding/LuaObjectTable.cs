namespace Ashgrove.Lua.Binding;

/// <summary>
/// Handles of C# objects held by script userdata. A userdata stores only the handle; the
/// identity map lets the same object come back as the same userdata while that one lives.
/// </summary>
internal sealed class LuaObjectTable
{
    private object?[] _objects = new object?[256];
    private int[] _free = new int[64];
    private int _freeCount;
    private int _next = 1; // 0 is never a handle
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);

    public int Count => _ids.Count;

    public bool TryGetId(object o, out int id) => _ids.TryGetValue(o, out id);

    public object? Get(int id) => (uint)id < (uint)_objects.Length ? _objects[id] : null;

    public int Add(object o)
    {
        int id;
        if (_freeCount > 0) id = _free[--_freeCount];
        else
        {
            id = _next++;
            if (id >= _objects.Length) Array.Resize(ref _objects, _objects.Length * 2);
        }
        _objects[id] = o;
        // A userdata whose finaliser has not run yet may still hold the old handle; the new one wins.
        _ids[o] = id;
        return id;
    }

    public void Release(int id)
    {
        if ((uint)id >= (uint)_objects.Length) return;
        object? o = _objects[id];
        if (o == null) return;
        _objects[id] = null;
        if (_ids.TryGetValue(o, out int current) && current == id) _ids.Remove(o);
        if (_freeCount == _free.Length) Array.Resize(ref _free, _free.Length * 2);
        _free[_freeCount++] = id;
    }
}
