/*
 * Runs Lua scripts in a ScriptWorld to check the XRes table they see: how its loads answer and
 * which members can be reached. Scripts leave their results in globals, which the C# side reads
 * back, after stepping frames where a load has to finish. The assets are written to disk and XRes
 * is initialized before a script loads anything.
 */
using Ashgrove.Engine;
using Ashgrove.Shell.Tests.Script;

namespace Ashgrove.Shell.Tests.Resource;

public class XResLuaTests
{
    [Fact]
    public void ScriptsLoadBuiltInAssetsByPathAndType()
    {
        using var world = new ScriptWorld();
        var builtin = Path.Combine(world.Host.DataFolder, "builtin");
        Directory.CreateDirectory(Path.Combine(builtin, "texts"));
        File.WriteAllText(Path.Combine(builtin, "texts", "hello.txt"), "hi there");
        Application.builtinResourcesPath = builtin;
        Ashgrove.Shell.Resource.XRes.Initialize(false);

        world.Run("""
            XRes.Load("Texts/Hello", function(a) anyText = a and a.name end)
            XRes.Load("texts/hello", "TextAsset", function(a) typed = a ~= nil end)
            XRes.Load("texts/missing", function(a) missing = (a == nil) end)
            XRes.LoadMulti({"texts/hello", "texts/missing"}, function(r) multi = #r end)
            """);
        // Only the LoadMulti callback sets multi, so it reads as null and frames go on until the
        // batch has answered.
        world.Host.StepUntil(() => world.Global<object>("multi") != null);
        Assert.Equal("hello", world.Global<string>("anyText"));
        Assert.True(world.Global<bool>("typed"));
        Assert.True(world.Global<bool>("missing"));
        Assert.True(Log.Memory.Contains(LogLevel.Error, "[XRes] Can't find texts/missing in Resources"));
    }

    [Fact]
    public void OnlyTheListedMembersAreVisible()
    {
        using var world = new ScriptWorld();
        // Reading an unlisted member raises a script error, which pcall turns into false; a member
        // that merely read as nil would give true.
        world.Run("""
            okSync = pcall(function() return XRes.LoadSync end)
            okUpdate = pcall(function() return XRes.Update end)
            okLoad = pcall(function() return XRes.Load end)
            """);
        Assert.False(world.Global<bool>("okSync"));
        Assert.False(world.Global<bool>("okUpdate"));
        Assert.True(world.Global<bool>("okLoad"));
    }
}
