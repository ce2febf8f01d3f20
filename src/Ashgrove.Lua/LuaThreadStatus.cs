namespace Ashgrove.Lua;

public enum LuaThreadStatus
{
    /// <summary>Created, never resumed.</summary>
    NotStarted,
    /// <summary>Yielded; resume it to go on.</summary>
    Suspended,
    /// <summary>The function returned.</summary>
    Finished,
    /// <summary>The function raised an error (already logged).</summary>
    Failed,
}
