using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

/// <summary>
/// Scripts' <c>print</c> writes to the engine log (console, log file and memory sink) instead of the
/// process's standard output, with its arguments joined by tabs as Lua's own print joins them.
/// </summary>
public static class PrintLua
{
    public static void Register(LuaState lua) =>
        lua.DoString(
            """
            local log, tostring, select, concat = Debug.Log, tostring, select, table.concat
            print = function(...)
              local n = select("#", ...)
              local parts = {...}
              for i = 1, n do parts[i] = tostring(parts[i]) end
              log(concat(parts, "\t", 1, n))
            end
            """,
            "print");
}
