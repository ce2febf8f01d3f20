/*
 * Gives C# access to a Lua table held by reference. Ordinary gets and sets hand the reference to
 * the state's field helpers, while the raw ones, the length and the dictionary copy push the table
 * onto the current Lua stack and work by stack index. Each public operation first asks
 * State.CheckThread(); on false, reads give a default, zero or empty result and writes do nothing.
 * Code that pushes must leave the stack at the height it found.
 */
using Ashgrove.Lua.Conversion;
using static Ashgrove.Lua.Native.LuaNative;

namespace Ashgrove.Lua;

/// <summary>A held Lua table. Get/Set are ordinary accesses (metamethods run, protected); Raw* are raw.</summary>
public sealed class LuaTable : LuaRef
{
    internal LuaTable(LuaState state, int reference) : base(state, reference) { }

    public T Get<T>(string key) => State.CheckThread() ? State.GetField<string, T>(Reference, key) : default!;

    public T Get<T>(long index) => State.CheckThread() ? State.GetField<long, T>(Reference, index) : default!;

    public void Set<T>(string key, T value)
    {
        if (State.CheckThread()) State.SetField(Reference, key, value);
    }

    public void Set<T>(long index, T value)
    {
        if (State.CheckThread()) State.SetField(Reference, index, value);
    }

    public T RawGet<T>(string key) => RawGetAt<string, T>(key);

    public T RawGet<T>(long index) => RawGetAt<long, T>(index);

    public void RawSet<T>(string key, T value) => RawSetAt(key, value);

    public void RawSet<T>(long index, T value) => RawSetAt(index, value);

    // Keys are strings or integers only: neither can be nil or NaN, which lua_rawset would raise on.
    private T RawGetAt<TKey, T>(TKey key)
    {
        if (!State.CheckThread()) return default!;
        // Reached only after the thread check, so a null key with that check failing returns
        // default instead of throwing. A long key never trips it.
        if (key is null) throw new ArgumentNullException(nameof(key));
        IntPtr L = State.CurrentL;
        int top = lua_gettop(L);
        try
        {
            if (!LuaState.EnsureStack(L, top, 3)) throw new LuaException("Lua stack overflow");
            PushOnto(L);
            LuaConv<TKey>.Instance.Push(State, L, key);
            // The key on top is replaced by its value, so the result sits at -1 and the table
            // stays at -2.
            lua_rawget(L, -2);
            return LuaConv<T>.Instance.Read(State, L, -1);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    private void RawSetAt<TKey, T>(TKey key, T value)
    {
        if (!State.CheckThread()) return;
        if (key is null) throw new ArgumentNullException(nameof(key));
        IntPtr L = State.CurrentL;
        int top = lua_gettop(L);
        try
        {
            if (!LuaState.EnsureStack(L, top, 3)) throw new LuaException("Lua stack overflow");
            PushOnto(L);
            LuaConv<TKey>.Instance.Push(State, L, key);
            LuaConv<T>.Instance.Push(State, L, value);
            // Table, key and value were pushed in that order, which puts the table at -3.
            State.RawSet(L, -3);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    /// <summary>The raw length (border of the sequence part).</summary>
    public int RawLength
    {
        get
        {
            if (!State.CheckThread()) return 0;
            IntPtr L = State.CurrentL;
            PushOnto(L);
            int n = (int)lua_rawlen(L, -1);
            // Index -2 drops just the pushed table.
            lua_settop(L, -2);
            return n;
        }
    }

    /// <summary>A copy of all entries (raw traversal); keys and values as <see cref="LuaState.DoString"/> converts them.</summary>
    public Dictionary<object, object?> ToDictionary()
    {
        var result = new Dictionary<object, object?>();
        if (!State.CheckThread()) return result;
        IntPtr L = State.CurrentL;
        int top = lua_gettop(L);
        try
        {
            if (!LuaState.EnsureStack(L, top, 4)) throw new LuaException("Lua stack overflow");
            PushOnto(L);
            lua_pushnil(L);
            // The table stays at the absolute index top + 1 while keys and values move above it.
            // With top = 2 it is slot 3, the key slot 4 and the value slot 5.
            while (lua_next(L, top + 1) != 0)
            {
                object key = LuaConv<object>.Instance.Read(State, L, -2);
                // Keys that convert to equal objects share one entry, and the last one visited
                // wins.
                result[key] = LuaConv<object>.Instance.Read(State, L, -1);
                // Pops the value but keeps the key, which lua_next needs to find the following
                // entry.
                lua_settop(L, -2);
            }
            return result;
        }
        finally
        {
            lua_settop(L, top);
        }
    }
}
