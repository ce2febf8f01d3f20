using System.Globalization;
using System.Numerics;

namespace Ashgrove.Lua.Tests;

/// <summary>
/// Run in a child process (an abort would take the test host with it): a script leaves many
/// objects whose __gc fails, some guarded and some given their finalizer after setmetatable,
/// while it calls host functions that return strings, userdata, value userdata and tables and
/// take strings, and the host calls the script with string and table arguments. Prints one
/// summary line; the process must end normally.
/// </summary>
public static class FinalizerStress
{
    public const string Command = "finalizer-stress";

    private const string Script = """
        local failing = { __gc = function(o) error("finalizer " .. o.n .. " failed") end }
        local function late(o) error("late finalizer " .. o.n .. " failed") end
        function step(text, map)
          for k = 1, 8 do
            setmetatable({ n = k }, failing)
            -- marked with a placeholder, the failing function put in afterwards
            local mt = { __gc = true }
            setmetatable({ n = k }, mt)
            mt.__gc = late
          end
          local total = 0
          for k = 1, 5 do
            local s = Host.Name(k)
            local dog = Host.Puppy(s)
            local list = Host.List(k)
            local v = Host.Point(k)
            total = total + Host.Take(text .. s .. dog:Speak()) + #list + v.y + map.weight
          end
          return total
        end
        """;

    public static int Run(int rounds)
    {
        using var lua = new LuaState();
        int logged = 0, guarded = 0, unguarded = 0;
        string? sample = null;
        lua.LogError = m =>
        {
            logged++;
            if (m.Contains("error in __gc metamethod", StringComparison.Ordinal))
            {
                if (m.Contains("stack traceback:", StringComparison.Ordinal)) guarded++;
                else unguarded++;
                sample ??= m.Contains("stack traceback:", StringComparison.Ordinal) ? m : null;
            }
        };
        SampleBindings.Register(lua);
        lua.StaticClass(typeof(FinalizerStress), "Host")
            .Static("Name", (int k) => "name-" + k.ToString(CultureInfo.InvariantCulture) + "-" + Environment.TickCount64.ToString(CultureInfo.InvariantCulture))
            .Static("Puppy", (string name) => (Animal)new Dog { Name = name })
            .Static("List", (int n) => Enumerable.Range(1, n).ToList())
            .Static("Point", (int k) => new Vector3(k, k * 2, 0))
            .Static("Take", (string s) => s.Length);
        lua.DoString(Script, "stress");
        using var step = lua.GetGlobal<LuaFunction>("step");
        var map = new Dictionary<string, int> { ["weight"] = 3 };
        long sum = 0;
        for (int i = 0; i < rounds; i++)
        {
            sum += step.Invoke<string, Dictionary<string, int>, long>("round " + i.ToString(CultureInfo.InvariantCulture), map);
            if (i % 64 == 0) lua.ReleasePendingRefs();
        }
        lua.CollectGarbage();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"done rounds={rounds} sum={sum} logged={logged} guarded={guarded} unguarded={unguarded} stack={lua.StackTop}"));
        if (sample != null) Console.WriteLine(sample);
        return 0;
    }
}
