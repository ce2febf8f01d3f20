/*
 * Covers LuaServer's startup: registering the bindings, setting startup globals, then loading the
 * entry module and calling its main. With the default ScriptWorld the tests go straight to
 * StartEntryModule; two tests pass start: false and call Start themselves to watch the completion
 * and progress callbacks. Modules or a custom loader must be in place before the entry module
 * starts. Script failures are expected in world.Errors, not as exceptions in the caller.
 */
using Ashgrove.Engine;
using Ashgrove.Lua;
using Ashgrove.Shell.Script;

namespace Ashgrove.Shell.Tests.Script;

public class LuaServerTests
{
    [Fact]
    public void EntryModuleRunsThenItsMainWithTheStartupGlobalsSet()
    {
        using var world = new ScriptWorld(start: false);
        world.AddModule("auto_update", """
            order = "chunk"
            function main()
              order = order .. ",main"
              flags = tostring(_OPEN_AUTOUPDATE and _ANDROID and _PUBLISH and _KESTRANE)
              helper = require("update.helper").name
            end
            """);
        // Stored under a slashed name but required as update.helper, so both spellings must lead
        // to the same module.
        world.AddModule("update/helper", "return { name = 'helper' }");
        bool completed = false;

        world.Server.Start(null, () =>
        {
            completed = true;
            // The globals must be set before the entry module starts, because main reads them. Its
            // and-chain gives "true" only if the first three are truthy and the last is true.
            world.Server.SetStartupGlobals("");
            world.Server.StartEntryModule();
        });

        Assert.True(completed); // no progress callback: everything inside the start call
        Assert.True(world.Server.IsReady);
        Assert.Equal("chunk,main", world.Global<string>("order"));
        Assert.Equal("true", world.Global<string>("flags"));
        Assert.Equal("helper", world.Global<string>("helper"));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void MissingEntryModuleIsLoggedAndNothingRuns()
    {
        using var world = new ScriptWorld();
        world.Server.StartEntryModule(LuaServer.EntryModule);

        Assert.Contains("Can't find auto_update", world.Errors);
        // With no chunk loaded, the global main was never defined and reads as null.
        Assert.Null(world.Global<object>("main"));
    }

    [Fact]
    public void ChannelNameAddsAGlobalOfThatName()
    {
        using var world = new ScriptWorld();
        world.Server.SetStartupGlobals("kvmp_test");
        Assert.True(world.Global<bool>("kvmp_test"));
    }

    [Theory]
    [InlineData("error('boom')", "boom")]
    [InlineData("function main() local t = nil; return t.x end", "attempt to index")]
    [InlineData("this is not lua", "syntax error")]
    public void ScriptErrorsInTheEntryModuleAreLoggedWithATraceback(string source, string expected)
    {
        using var world = new ScriptWorld();
        world.AddModule("auto_update", source);

        world.Server.StartEntryModule();

        var error = Assert.Single(world.Errors);
        Assert.Contains(expected, error);
        // A syntax error arises while the chunk is being compiled, before any of it runs, so a
        // traceback is asked for only in the other cases.
        if (!expected.Contains("syntax")) Assert.Contains("stack traceback:", error);
    }

    [Fact]
    public void AnEntryChunkThatFailsAfterDefiningMainIsLoggedAndMainStillRuns()
    {
        using var world = new ScriptWorld();
        world.AddModule("auto_update", """
            function main() ran = "main" end
            local settings = nil
            settings.volume = 1
            """);

        world.Server.StartEntryModule();

        Assert.Equal("main", world.Global<string>("ran"));
        var error = Assert.Single(world.Errors);
        Assert.StartsWith("auto_update:3: attempt to index a nil value (local 'settings')\nstack traceback:", error);
    }

    [Fact]
    public void MainThatIsNotAFunctionIsSkipped()
    {
        using var world = new ScriptWorld();
        world.AddModule("auto_update", "main = { 1 }");

        world.Server.StartEntryModule();

        Assert.Empty(world.Errors);
    }

    [Fact]
    public void CustomLoaderServesEveryModule()
    {
        using var world = new ScriptWorld();
        var asked = new List<string>();
        // Returning null means the module is not found: require then raises an error, which pcall
        // turns into ok = false. The asked list shows that names arrive in dotted form, in order,
        // once each.
        world.Server.SetLoader((string fn, ref string _) =>
        {
            asked.Add(fn);
            return fn == "auto_update" ? "function main() x = require('a.b') end"u8.ToArray() : fn == "a.b" ? "return 7"u8.ToArray() : null;
        });

        world.Server.StartEntryModule();
        world.Run("ok = pcall(require, 'not.there')");

        Assert.Equal(7L, world.Global<long>("x"));
        Assert.False(world.Global<bool>("ok"));
        Assert.Equal(["auto_update", "a.b", "not.there"], asked);
    }

    [Fact]
    public void CallsFromAnotherThreadAreRefused()
    {
        using var world = new ScriptWorld();
        world.AddModule("auto_update", "function main() ran = true end");
        world.Run("t = { f = function(self) ran = true end }");
        using var table = world.Global<LuaTable>("t");

        // Tries both ways into the script, the entry module and a table call, from a thread other
        // than the one that created the world.
        var worker = new Thread(() =>
        {
            world.Server.StartEntryModule();
            LuaCall.CallMethod(table, "f");
        });
        worker.Start();
        // Joining first ensures that both attempts are over before the checks. The variable ran
        // must still be nil, and the log must hold at least one refusal for each attempt.
        worker.Join();

        Assert.Null(world.Global<object>("ran"));
        Assert.True(Log.Memory.Count(LuaState.BackgroundThreadError) >= 2);
    }

    [Fact]
    public void WithAProgressCallbackRegistrationIsSpreadOverFrames()
    {
        using var world = new ScriptWorld(start: false);
        var reports = new List<float>();
        bool completed = false;

        world.Server.Start(reports.Add, () => completed = true);
        Assert.False(completed);
        // Completion needs host frames here, unlike a start without a progress callback; the limit
        // of 100 keeps a stalled start from looping forever.
        world.Host.StepUntil(() => completed, maxFrames: 100);

        Assert.True(completed);
        // More than two reports means at least one between the opening 0 and the closing 1.
        Assert.True(reports.Count > 2);
        Assert.Equal(0f, reports[0]);
        Assert.Equal(1f, reports[^1]);
        world.Run("tick = LuaBridgeFunc.Tick");
        Assert.Equal(2L, world.Global<long>("tick"));
    }
}
