/*
 * Checks what Lua scripts can see and do through the C# classes bound into the script runtime. A
 * test builds a ScriptWorld, runs a Lua chunk that leaves its results in globals, and reads those
 * globals back as typed C# values. Lua locals are gone once a chunk ends, so a value to be
 * asserted on must be assigned without `local`. Objects made in C# enter a script through
 * SetGlobal, and what scripts log is read from Log.Memory.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Shell.Script;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Shell.Tests.Script;

public class ScriptRegistryTests
{
    [Fact]
    public void EngineClassesWorkFromScripts()
    {
        using var world = new ScriptWorld();
        world.Run("""
            local root = GameObject("root")
            local child = GameObject("child")
            child.transform:SetParent(root.transform, false)
            root.transform.position = Vector3(1, 2, 3)
            child.transform.localPosition = Vector3.up
            childWorld = child.transform.position
            found = root.transform:Find("child").gameObject.name
            count = root.transform.childCount
            bridge = child:AddComponent(LuaBridgeBase)
            byName = child:GetComponent("LuaBridgeBase") == bridge
            inChildren = root:GetComponentInChildren(LuaBridgeBase) == bridge
            refs = child:AddComponent("ReferObjects")
            child:SetActive(false)
            active = child.activeSelf
            q = Quaternion.Euler(0, 90, 0) * Vector3.forward
            c = Color.Lerp(Color.black, Color.white, 0.5)
            r = Mathf.Clamp(5, 0, 3) + Mathf.Lerp(0, 10, 2)
            Debug.Log("from script " .. tostring(count))
            Debug.LogWarning(12)
            """);

        Assert.Empty(world.Errors);
        // The child sits one unit up inside a parent at (1, 2, 3), so its world position is (1, 2
        // + 1, 3).
        Assert.Equal(new Vector3(1, 3, 3), world.Global<Vector3>("childWorld"));
        Assert.Equal("child", world.Global<string>("found"));
        Assert.Equal(1L, world.Global<long>("count"));
        Assert.True(world.Global<bool>("byName"));
        Assert.True(world.Global<bool>("inChildren"));
        // This component was added by its class name as a string, while LuaBridgeBase was added by
        // passing the class table, so both forms of AddComponent are covered.
        Assert.NotNull(world.Global<ReferObjects>("refs"));
        Assert.False(world.Global<bool>("active"));
        var q = world.Global<Vector3>("q");
        // A 90 degree turn about Y carries forward (0, 0, 1) onto (1, 0, 0).
        Assert.Equal(1f, q.X, 4);
        Assert.Equal(0.5f, world.Global<Color>("c").r, 4);
        // Clamp(5, 0, 3) gives 3, and Lerp limits its factor 2 to 1 and so gives 10, which makes
        // 13; an unlimited Lerp would give 20 and a sum of 23.
        Assert.Equal(13.0, world.Global<double>("r"), 4);
        Assert.Contains("from script 1", Log.Memory.Messages);
        // The script passed the number 12, not a string, so the logger has to turn it into text.
        Assert.Contains(Log.Memory.Entries, e => e.Level == LogLevel.Warning && e.Message == "12");
    }

    [Fact]
    public void DestroyedObjectsReadAsMissing()
    {
        using var world = new ScriptWorld();
        var go = new GameObject("doomed");
        world.Lua.SetGlobal("go", go);
        world.Run("held = go");

        // A frame is stepped before the script looks again, so the assertions cover the state one
        // frame after Destroy, not the moment directly after the call.
        EngineObject.Destroy(go);
        world.Host.Step();
        world.Run("isNil = (held == nil) or (GameObject.Find('doomed') == nil); ok, err = pcall(function() return held.name end)");

        Assert.True(world.Global<bool>("isNil"));
        // pcall turns the Lua error into a false result plus a message, so reading a member of a
        // destroyed object must raise an error and not quietly give nil.
        Assert.False(world.Global<bool>("ok"));
        Assert.Contains("missing", world.Global<string>("err"));
    }

    [Fact]
    public void ShellClassesShowTheirListedMembersOnly()
    {
        using var world = new ScriptWorld();
        world.Run("""
            GamePrefs.SetInt("level", 7)
            level = GamePrefs.GetInt("level", 0)
            md5 = GUtility.Md5Sum("abc")
            channel = ChannelDefines.GetChannelID()
            okInner, errInner = pcall(function() return GUtility.IsLowMemoryDevice end)
            okSet, errSet = pcall(function() GUtility.ServerTime = 5 end)
            """);

        Assert.Equal(7L, world.Global<long>("level"));
        // Reading the value from C# as well shows that script and game share one preference store.
        Assert.Equal(7, GamePrefs.GetInt("level", 0));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", world.Global<string>("md5"));
        Assert.Equal(ChannelDefines.GetChannelID(), world.Global<string>("channel"));
        // A member left out of the binding raises an error that names it; a plain Lua table would
        // have answered nil.
        Assert.False(world.Global<bool>("okInner"));
        Assert.Contains("IsLowMemoryDevice", world.Global<string>("errInner"));
        // ServerTime can be reached from scripts but not assigned, and the error says so.
        Assert.False(world.Global<bool>("okSet"));
        Assert.Contains("read-only", world.Global<string>("errSet"));
    }

    [Fact]
    public void RegisteringEveryListAgainKeepsOneCopyOfEachMember()
    {
        using var world = new ScriptWorld();
        // Other tests use the bound classes with no registration of their own, so a new world
        // already has them. This loop binds the lists a second time over the same Lua state, and
        // the script then checks that constructors, operators, properties and enum values still
        // work.
        foreach (var register in LuaBinder.All()) register(world.Lua);
        world.Run("""
            go = GameObject("x")
            go.name = "renamed"
            name = go.name
            v = Vector3(1, 2, 3) + Vector3.one
            tick = LuaBridgeFunc.Tick
            """);

        Assert.Empty(world.Errors);
        Assert.Equal(new Vector3(2, 3, 4), world.Global<Vector3>("v"));
        Assert.Equal(2L, world.Global<long>("tick"));
        Assert.Equal("renamed", world.Global<string>("name"));
        // Counts the entries of BindEngine that also belong to BindEngineUI. A UI binder missing
        // from the engine list would make the count too small, and one listed twice would make it
        // too large.
        Assert.Equal(LuaBinder.BindEngineUI.Count, LuaBinder.BindEngine.Count(r => LuaBinder.BindEngineUI.Contains(r)));
    }

    [Fact]
    public void ReferObjectsFindByNameAndKeepTheirCache()
    {
        using var world = new ScriptWorld();
        var go = new GameObject("holder");
        var refs = go.AddComponent<ReferObjects>();
        var a = new GameObject("a");
        var b = new GameObject("b");
        // Names and objects are paired by index. "first" occurs at 0 and 2 to test duplicates, and
        // "beyond" at index 3 has no partner because monos holds only three entries.
        refs.names = ["first", "second", "first", "beyond"];
        refs.monos = [a, b, b];
        world.Lua.SetGlobal("refs", refs);

        world.Run("""
            first = refs:Get("first").name
            beyond = refs:Get("beyond")
            absent = refs:Get("nobody")
            refs:SaveCache("k", 5)
            refs:SaveCache("k", "replaced")
            cached = refs:GetCache("k")
            hasCached = refs:HasKey("k")
            hasName = refs:HasKey("second")
            len = refs.Length
            refs.isDestroyed = true
            names = refs.names
            """);

        // The lookup takes the first match, index 0, so the answer is "a" and not the "b" at index
        // 2.
        Assert.Equal("a", world.Global<string>("first"));
        Assert.Null(world.Global<object>("beyond"));
        Assert.Null(world.Global<object>("absent"));
        Assert.Equal("replaced", world.Global<string>("cached"));
        // HasKey looks at the names and not at the cache, so "k" is unknown to it even though
        // GetCache("k") has just returned a value.
        Assert.False(world.Global<bool>("hasCached"));
        Assert.True(world.Global<bool>("hasName"));
        // Length follows the three objects, not the four names.
        Assert.Equal(3L, world.Global<long>("len"));
        Assert.True(refs.isDestroyed);
        Assert.Empty(world.Errors);

        // With no object array the names are still there, yet Length must answer 0 and Get must
        // answer null without throwing.
        refs.monos = null!;
        Assert.Equal(0, refs.Length);
        Assert.Null(refs.Get("first"));
    }
}
