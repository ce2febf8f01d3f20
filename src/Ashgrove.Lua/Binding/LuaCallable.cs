namespace Ashgrove.Lua.Binding;

/// <summary>
/// One C# member as scripts call it. The Lua closure of a member carries the index of its
/// callable as upvalue; <see cref="LuaDispatch.Call"/> finds it there.
/// </summary>
internal abstract class LuaCallable
{
    /// <summary>"Class.Member", for error texts.</summary>
    public string Name = "?";

    /// <summary>Arguments taken from the stack, self included; -1 when any number.</summary>
    public abstract int ArgCount { get; }

    /// <summary>Values returned: 0, 1, or -1 when it varies.</summary>
    public abstract int ResultCount { get; }

    /// <summary>The parameter types, to tell a repeated registration from a new overload.</summary>
    public virtual Type[] Signature => [];

    /// <summary>The instance member's self must be a live object.</summary>
    public bool IsInstance;

    /// <summary>How well the arguments fit: negative when they do not.</summary>
    public virtual int Score(LuaState s, IntPtr L, int argc) => ArgCount < 0 || ArgCount == argc ? 0 : -1;

    /// <summary>Runs the member; returns the number of results pushed. Throws on bad arguments.</summary>
    public abstract int Invoke(LuaState s, IntPtr L);

    protected void CheckSelf<TSelf>(TSelf self)
    {
        if (IsInstance && self is null)
            throw new LuaException($"{Name}: the object is missing (nil or destroyed)");
    }
}
