/*
 * Holds the record that the binding keeps for one C# type, with the Lua registry references of its
 * tables next to the C# members behind them. LuaClassRegistry creates and fills it, and FindMember
 * answers lookups by name from the C# side.
 */
namespace Ashgrove.Lua.Binding;

internal sealed class LuaMember
{
    public LuaOverloadSet? Method;
    public LuaCallable? Getter;
    public LuaCallable? Setter;
}

/// <summary>What scripts see of one C# type: its metatable, member tables and class table.</summary>
internal sealed class LuaClassInfo
{
    public LuaClassInfo(int id, Type type)
    {
        Id = id;
        Type = type;
        Name = type.Name;
    }

    public readonly int Id;
    public readonly Type Type;
    public string Name;
    public bool Registered;
    public bool IsValueType;
    public LuaClassInfo? Base;

    // registry references
    public int MetatableRef;
    public int MethodsRef;
    public int GettersRef;
    public int SettersRef;
    /// <summary>
    /// Stays 0 until LuaClassRegistry.Register makes the class table and the two static tables
    /// below.
    /// </summary>
    public int ClassTableRef;
    public int StaticGettersRef;
    public int StaticSettersRef;

    public readonly Dictionary<string, LuaMember> Instance = new();
    public readonly Dictionary<string, LuaMember> Static = new();
    public readonly Dictionary<string, LuaOverloadSet> Operators = new();
    public LuaOverloadSet? Constructor;

    public Func<object, bool>? IsAlive;
    public Type? AliveCheckType;
    public Action<LuaState, IntPtr, object>? PushBoxed;
    public Func<LuaState, IntPtr, int, object?>? ReadBoxed;

    /// <summary>The member as scripts would find it, base classes included (instance members only).</summary>
    public LuaMember? FindMember(string name, bool isStatic)
    {
        if (isStatic) return Static.GetValueOrDefault(name);
        // The nearest class wins, so a member of a derived class hides a base member of the same
        // name.
        for (LuaClassInfo? c = this; c != null; c = c.Base)
            if (c.Instance.TryGetValue(name, out LuaMember? m)) return m;
        return null;
    }
}
