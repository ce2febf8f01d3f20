using System.Globalization;
using System.Numerics;

namespace Ashgrove.Lua.Tests;

/// <summary>
/// Scripts that, before errors were kept on the Lua side, made Lua raise while C# frames were on
/// the stack. Each runs in a child process (an abort takes the whole process with it), crosses the
/// boundary thousands of times both ways and prints one summary line; the process must end
/// normally. Host functions return fresh strings, userdata, value userdata and tables and take
/// strings; the host calls the script with string and table arguments.
/// </summary>
public static class BoundaryScenarios
{
    public const string Command = "boundary";

    public static readonly string[] Names = ["finalizers", "memory", "exhaustion", "table-keys"];

    /// <summary>What <c>exhaustion</c> asks the host to push once memory is short.</summary>
    public const int HugeLength = 300_000_000;

    // Objects whose __gc fails, some guarded by setmetatable and some given their failing
    // finalizer afterwards (unguarded: the error surfaces wherever the collector runs it).
    private const string Finalizers = """
        local failing = { __gc = function(o) error("finalizer " .. o.n .. " failed") end }
        local function late(o) error("late finalizer " .. o.n .. " failed") end
        function step(text, map)
          for k = 1, 8 do
            setmetatable({ n = k }, failing)
            local mt = { __gc = true }
            setmetatable({ n = k }, mt)
            mt.__gc = late
          end
          return cross(text, map)
        end
        """;

    // With the address space nearly used up, requests Lua's allocator cannot meet, between host
    // calls and inside a nested C# -> Lua call: each is "not enough memory" in protected Lua code.
    private const string Memory = """
        local rep = string.rep
        function step(text, map, round)
          -- lauxlib's buffer gets NULL from the allocator; then a callback's own call into Lua does
          local ok = pcall(rep, "x", 1 << 30)
          if not ok then failures = (failures or 0) + 1 end
          Host.Nested(function(s) return #rep(s, 1 << 27) end)
          local t = cross(text, map)
          if round % 1000 == 0 then
            local a = rep("x", 1 << 26)
            local b = a .. a
            return #(b .. b) -- LUA_ERRMEM from Lua's allocation of the result
          end
          return t
        end
        """;

    // The host pushes a string it cannot get memory for: nothing can unwind, the process ends
    // with the allocator's message.
    private const string Exhaustion = """
        function step(text, map)
          local t = cross(text, map)
          return #Host.Huge() + t
        end
        """;

    // A key Lua refuses (NaN) in a table the host builds, both ways.
    private const string TableKeys = """
        function step(text, map)
          local ok, e = pcall(Host.BadKeys)
          if not ok then failures = (failures or 0) + 1 end
          return cross(text, map)
        end
        """;

    private const string Cross = """
        function cross(text, map)
          local total = 0
          for k = 1, 5 do
            local s = Host.Name(k)
            local dog = Host.Puppy(s)
            local list = Host.List(k)
            local v = Host.Point(k)
            total = total + Host.Take(text .. s .. dog:Speak()) + #list + v.y + (map.weight or 0)
          end
          return total
        end
        """;

    public static int Run(string name, int rounds)
    {
        string script = name switch
        {
            "finalizers" => Finalizers,
            "memory" => Memory,
            "exhaustion" => Exhaustion,
            "table-keys" => TableKeys,
            _ => throw new ArgumentException("unknown scenario " + name, nameof(name)),
        };
        using var lua = new LuaState();
        string? huge = null;
        int logged = 0, finalizerTracebacks = 0, finalizerErrors = 0, memoryErrors = 0, refused = 0;
        string? sample = null;
        lua.LogError = m =>
        {
            logged++;
            if (m.Contains("not enough memory", StringComparison.Ordinal)) memoryErrors++;
            if (!m.StartsWith("error in __gc metamethod", StringComparison.Ordinal)) return;
            finalizerErrors++;
            if (!m.Contains("stack traceback:", StringComparison.Ordinal)) return;
            finalizerTracebacks++;
            sample ??= m;
        };
        SampleBindings.Register(lua);
        lua.StaticClass(typeof(BoundaryScenarios), "Host")
            .Static("Name", (int k) => "name-" + k.ToString(CultureInfo.InvariantCulture) + "-" + Environment.TickCount64.ToString(CultureInfo.InvariantCulture))
            .Static("Puppy", (string s) => (Animal)new Dog { Name = s })
            .Static("List", (int n) => Enumerable.Range(1, n).ToList())
            .Static("Point", (int k) => new Vector3(k, k * 2, 0))
            .Static("Take", (string s) => s.Length)
            .Static("Nested", (Func<string, int> f) => f("nested"))
            .Static("BadKeys", () => new Dictionary<double, int> { [1.5] = 1, [double.NaN] = 2 })
            .Static("Huge", () => huge!);
        lua.DoString(Cross, "cross");
        lua.DoString(script, name);
        if (name is "memory" or "exhaustion") huge = ShortOfMemory(lua);
        using var step = lua.GetGlobal<LuaFunction>("step");
        var map = new Dictionary<string, int> { ["weight"] = 3 };
        var badMap = new Dictionary<object, int> { ["weight"] = 3, [double.NaN] = 1 };
        long sum = 0;
        for (int i = 0; i < rounds; i++)
        {
            string text = "round " + i.ToString(CultureInfo.InvariantCulture);
            sum += step.Invoke<string, Dictionary<string, int>, int, long>(text, map, i);
            if (name == "table-keys")
            {
                try
                {
                    step.Invoke<string, Dictionary<object, int>, long>(text, badMap);
                }
                catch (LuaException)
                {
                    refused++;
                }
            }
            if (i % 64 == 0) lua.ReleasePendingRefs();
        }
        lua.CollectGarbage();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"done {name} rounds={rounds} logged={logged} finalizer-errors={finalizerErrors} finalizer-tracebacks={finalizerTracebacks} memory-errors={memoryErrors} script-failures={lua.GetGlobal<long?>("failures") ?? 0} refused={refused} stack={lua.StackTop} sum={sum}"));
        if (sample != null) Console.WriteLine(sample);
        return 0;
    }

    /// <summary>
    /// Leaves the process a little room above the address space it maps now, so large native
    /// allocations fail for real. The huge string and the buffer its push needs are made (and the
    /// Lua copy freed) first, so only Lua's allocation of it is left to fail.
    /// </summary>
    private static string ShortOfMemory(LuaState lua)
    {
        string huge = new('x', HugeLength);
        lua.SetGlobal("warm", huge);
        lua.SetGlobal<string?>("warm", null);
        lua.CollectGarbage();
        long mapped = File.ReadLines("/proc/self/status").Where(l => l.StartsWith("VmSize:", StringComparison.Ordinal))
            .Select(l => long.Parse(l.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024).First();
        AddressSpace.Limit(mapped + (256L << 20));
        return huge;
    }
}
