namespace Ashgrove.Lua;

/// <summary>
/// Thrown by binding code (or by a bound member) to raise a script error whose text is exactly the
/// message; any other exception reaches the script as "TypeName: message".
/// </summary>
public class LuaException : Exception
{
    public LuaException(string message) : base(message) { }
}
