/*
 * Throws random script calls at the classes registered in a Lua state and checks how failures come
 * back. Run starts a headless host and a LuaServer in a scratch folder, then runs Setup once,
 * which leaves the tables, the constructed objects and the method finder in the Lua global FUZZ.
 * After that it runs the Calls text in chunks until the count is used up, and objects returned by
 * one chunk stay in FUZZ as targets and arguments for the next. Each chunk hands back one string,
 * which Run splits into the counts and rule breaks of the report.
 */
using System.Globalization;
using Ashgrove.Engine;
using Ashgrove.Shell.Script;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Bench.Fuzz;

/// <summary>
/// Random calls from scripts into every registered class: the global class tables (and their
/// nested tables) are enumerated from Lua, and each function field is called under pcall with
/// random arguments of every kind and count, objects made by the constructors included. Rules:
/// the process survives, every failed call comes back as pcall false with a message, and the
/// state still runs scripts afterwards.
/// </summary>
public static class LuaCallFuzz
{
    /// <summary>
    /// The host is stepped and results are reported only between chunks, so this bounds how many
    /// calls run before deferred work gets its turn. A count of 1200 runs as chunks of 500, 500 and
    /// 200.
    /// </summary>
    private const int CallsPerChunk = 500;

    // Statics are the class tables' own fields; instance methods are found from the objects that
    // constructors and calls give, through their metatables (the accessor's upvalues hold the tables).
    // The binding hides its metatables from getmetatable, so the fuzz looks past that as a debugger would.
    private const string Setup = """
        local skip = { _G = true, string = true, table = true, math = true, io = true, os = true, debug = true,
                       coroutine = true, package = true, utf8 = true, FUZZ = true }
        local classes, objects, methodCache = {}, {}, {}
        local function functionsIn(tbl, list, seen, depth)
            if depth > 16 or seen[tbl] then return end
            seen[tbl] = true
            for k, v in pairs(tbl) do
                if type(k) == "string" and type(v) == "function" and not k:find("^__") then list[#list + 1] = k end
            end
            local mt = debug.getmetatable(tbl)
            if type(mt) == "table" and type(rawget(mt, "__index")) == "table" then functionsIn(rawget(mt, "__index"), list, seen, depth + 1) end
        end
        local function methodsOf(obj)
            local mt = debug.getmetatable(obj)
            if type(mt) ~= "table" then return {} end
            local list = methodCache[mt]
            if list then return list end
            list = {}
            local seen = {}
            local index = rawget(mt, "__index")
            if type(index) == "table" then functionsIn(index, list, seen, 0)
            elseif type(index) == "function" then
                for i = 1, 8 do
                    local name, v = debug.getupvalue(index, i)
                    if name == nil then break end
                    if type(v) == "table" then functionsIn(v, list, seen, 0) end
                end
            end
            methodCache[mt] = list
            return list
        end
        local function collect(name, t, depth)
            local fns = {}
            for k, v in pairs(t) do
                if type(k) == "string" then
                    if type(v) == "function" then fns[#fns + 1] = k
                    elseif type(v) == "table" and depth < 2 then collect(name .. "." .. k, v, depth + 1) end
                end
            end
            table.sort(fns)
            local mt = debug.getmetatable(t)
            local ctor = type(mt) == "table" and rawget(mt, "__call") ~= nil
            classes[#classes + 1] = { name = name, t = t, fns = fns, ctor = ctor }
        end
        local names = {}
        for name, v in pairs(_G) do if type(v) == "table" and not skip[name] then names[#names + 1] = name end end
        table.sort(names)
        for _, name in ipairs(names) do collect(name, _G[name], 0) end
        local statics, ctors = 0, 0
        for _, c in ipairs(classes) do
            statics = statics + #c.fns
            if c.ctor then
                ctors = ctors + 1
                local ok, o = pcall(c.t)
                if ok and type(o) == "userdata" then objects[#objects + 1] = o end
            end
        end
        local methods, seenMt = 0, {}
        for _, o in ipairs(objects) do
            local mt = debug.getmetatable(o)
            if mt and not seenMt[mt] then seenMt[mt] = true; methods = methods + #methodsOf(o) end
        end
        FUZZ = { classes = classes, objects = objects, methodsOf = methodsOf, methods = methods }
        return #classes .. " tables, " .. statics .. " static functions, " .. ctors .. " constructors, " .. methods .. " methods on " .. #objects .. " objects"
        """;

    /// <summary>
    /// COUNT is replaced by a number before the text runs. A round aims at a static function (45%),
    /// a constructor (15%) or a method of a kept object (40%), where self is sometimes an unrelated
    /// value. A round whose pick has nothing to call makes no call, so rounds are capped at 50 *
    /// COUNT to end the loop even if little is callable. The pool carries its own n, and unpack
    /// gets explicit bounds, because nil among the values makes the # length unreliable. Kept
    /// objects stop growing at 300; after that a new one replaces a random slot.
    /// </summary>
    private const string Calls = """
        local F = FUZZ
        local classes, objects, methodsOf = F.classes, F.objects, F.methodsOf
        local pool = { n = 30, nil, true, false, 0, 1, -1, 2, 255, 2^31, -2^31, 2^53, 0.5, -1e308, math.huge, -math.huge, 0/0,
                       "", "a", "ui/main", "Version", string.rep("x", 300), "\0", {}, {1, 2, 3}, {a = 1},
                       function() end, function() error("boom") end, coroutine.create(function() end) }
        local function arg()
            if #objects > 0 and math.random() < 0.25 then return objects[math.random(#objects)] end
            return pool[math.random(pool.n)]
        end
        local function keep(v)
            if type(v) == "userdata" then
                if #objects < 300 then objects[#objects + 1] = v else objects[math.random(300)] = v end
            end
        end
        local calls, errors, bad = 0, 0, {}
        local function try(what, f, ...)
            local ok, r = pcall(f, ...)
            calls = calls + 1
            if ok then keep(r)
            else
                errors = errors + 1
                if type(r) ~= "string" or #r == 0 then bad[#bad + 1] = what .. " failed without a message: " .. tostring(r) end
            end
        end
        local rounds = 0
        while calls < COUNT and rounds < 50 * COUNT do
            rounds = rounds + 1
            local n = math.random(0, 4)
            local args = {}
            for a = 1, n do args[a] = arg() end
            local roll = math.random()
            if roll < 0.45 then
                local c = classes[math.random(#classes)]
                if #c.fns > 0 then
                    local f = c.fns[math.random(#c.fns)]
                    try(c.name .. "." .. f, function() return c.t[f](table.unpack(args, 1, n)) end)
                end
            elseif roll < 0.6 then
                local c = classes[math.random(#classes)]
                if c.ctor then try(c.name .. "()", function() return c.t(table.unpack(args, 1, n)) end) end
            elseif #objects > 0 then
                local o = objects[math.random(#objects)]
                local list = methodsOf(o)
                if #list > 0 then
                    local m = list[math.random(#list)]
                    local self = math.random() < 0.85 and o or arg()
                    try(tostring(m), function() return o[m](self, table.unpack(args, 1, n)) end)
                end
            end
        end
        return calls .. "|" .. errors .. "|" .. table.concat(bad, "\n")
        """;

    public static FuzzReport Run(int count, int seed)
    {
        var report = new FuzzReport("script calls");
        var dir = FuzzFolders.New("lua");
        // The current directory belongs to the whole process, so it is remembered here and put
        // back in the finally block.
        var cwd = Directory.GetCurrentDirectory();
        try
        {
            // Relative paths that scripts pass end up in the scratch folder.
            Directory.SetCurrentDirectory(dir);
            // The host and the Lua server are declared inside the try block, so they are disposed,
            // the server first, before the finally block removes their folder.
            using var host = new HeadlessHost(dir);
            // Nothing a call starts reaches beyond this machine: the gateway is a closed local port.
            GameConfig.Gateway = "http://127.0.0.1:9";
            using var lua = new LuaServer();
            lua.Start(null, null);
            var shape = (string)lua.State.DoString(Setup, "fuzz-setup")!;
            // The choices in Calls come from math.random, so the seed has to go to Lua's generator
            // and not to a C# one. It is set after Setup and before the first chunk.
            lua.State.DoString($"math.randomseed({seed})", "fuzz-seed");
            report.Note = "classes and functions: " + shape;
            // Calls on objects are half of what scripts do: a fuzz that finds no method tries none of them.
            if (lua.State.DoString("return FUZZ.methods", "fuzz-methods") is not long methods || methods == 0)
                report.Fail("setup", "no instance method was found on the objects the constructors made");
            for (int done = 0; done < count;)
            {
                int n = Math.Min(CallsPerChunk, count - done);
                // The number is written with the invariant culture because it becomes Lua source.
                // The failures of the single calls are caught by pcall inside the chunk, so a
                // result that is not a string means that the chunk itself broke.
                var result = lua.State.DoString(Calls.Replace("COUNT", n.ToString(CultureInfo.InvariantCulture)), "fuzz-calls") as string;
                if (result == null)
                {
                    // Only the newest logged error is quoted, as the likeliest cause.
                    report.Fail($"chunk at call {done}", "the calling chunk itself failed: " + string.Join(" | ", Log.Memory.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).TakeLast(1)));
                    // Further chunks are given up, but the closing check still runs and shows
                    // whether the state survived.
                    break;
                }
                // The limit of 3 keeps any "|" inside an error message in the last part.
                // "500|120|" gives the calls, the errors and an empty list of rule breaks.
                var parts = result.Split('|', 3);
                int calls = int.Parse(parts[0], CultureInfo.InvariantCulture);
                // The report counts inputs one at a time, and the number made is used because a
                // chunk can end below the number asked for.
                for (int i = 0; i < calls; i++) report.Tried();
                foreach (var line in parts[2].Split('\n', StringSplitOptions.RemoveEmptyEntries)) report.Fail(line, "a failed call gave no error message");
                // Progress goes by the calls asked for, not the calls made; otherwise a state with
                // nothing to call would keep this loop running forever.
                done += n;
                // Routines and deferred work started by the calls run too.
                host.Step();
                // Emptying the log after each good chunk means that an error quoted for a later
                // chunk was logged since that point.
                Log.Memory.Clear();
            }
            // The Lua integer is expected as a boxed long, so it is compared by value with 2L; an
            // int 2 would not be equal.
            if (!Equals(lua.State.DoString("return 1 + 1", "fuzz-after"), 2L)) report.Fail("return 1 + 1", "the state no longer runs scripts");
        }
        finally
        {
            // The directory is left before it is deleted, since some systems refuse to remove a
            // process's current directory.
            Directory.SetCurrentDirectory(cwd);
            FuzzFolders.Delete(dir);
        }
        return report;
    }
}
