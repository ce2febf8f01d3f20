namespace Ashgrove.Lua;

/// <summary>A script passed a value a bound member cannot take; the dispatcher names the member.</summary>
public sealed class LuaArgumentException : LuaException
{
    public LuaArgumentException(int argument, string problem) : base(problem)
    {
        Argument = argument;
    }

    public int Argument { get; }
}
