/*
 * Drives the effect and bullet classes from Lua source and checks the results from C#.
 * StartScripts creates a server with the bindings registered, scripts leave what their callbacks
 * receive in Lua globals, and the tests read those globals back after stepping the world. Binding
 * errors are looked up in the log.
 */
using Ashgrove.Engine;
using Ashgrove.Lua;
using Ashgrove.Shell.Battle;
using Ashgrove.Shell.Script;

namespace Ashgrove.Shell.Tests.Battle;

/// <summary>The effect and bullet classes as scripts see them.</summary>
public class EffectManagerLuaTests
{
    /// <summary>
    /// The server is started before registration because each Register call writes into its State.
    /// The caller owns the returned server and must dispose it.
    /// </summary>
    private static LuaServer StartScripts()
    {
        var server = new LuaServer();
        server.Start(null, null);
        foreach (var register in new Action<LuaState>[]
        {
            EffectManagerLua.Register, EffectLua.Register, EffectConfigLua.Register, SkeletonConfigLua.Register,
            BulletLua.Register, BulletConfigLua.Register, BulletPropertyLua.Register,
        })
        {
            register(server.State);
        }
        return server;
    }

    /// <summary>
    /// The query runs anew at each use, so an assertion sees the log as it stands at that moment.
    /// </summary>
    private static IEnumerable<string> Errors => Log.Memory.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    [Fact]
    public void ScriptsGenerateEffectsAndFireBulletsWithTheirOwnCallbacks()
    {
        using var world = new EffectWorld();
        world.Template("plain", EffectWorld.Plain);
        world.EffectConfigAt("fx/a", "plain");
        world.BulletConfigAt("bullet/bare", null, null, null);
        using var server = StartScripts();
        var lua = server.State;

        lua.DoString("""
            assert(Effect.LOOP_TIME == -1 and Effect.EffectEventType.FINISHED == 0 and Effect.EffectEventType.TRIGGER_NEXT == 2)
            EffectManager.Instance:SetMaxEffectCount("fx/a", 5)
            EffectManager.Instance:PreloadBulletPrefabs({ "bullet/bare" }, function(ok) bulletsReady = ok end)
            EffectManager.Generate(nil, Vector3(1, 2, 3), Quaternion.Euler(0, 0, 0), "fx/a", Effect.LOOP_TIME, function(e)
                fx = e
                events = {}
                e.eventCallBack = function(who, kind) events[#events + 1] = kind; sameEffect = who == fx end
            end)
            """, "test");
        // Both loads finish on later frames, so the test waits for the two callbacks before it
        // touches fx or fires the bullet.
        world.StepUntil(() => lua.GetGlobal<object>("fx") != null && lua.GetGlobal<bool>("bulletsReady"));

        var effect = lua.GetGlobal<Effect>("fx");
        Assert.Equal(System.Numerics.Vector3.Zero with { X = 1, Y = 2, Z = 3 }, effect.transform.position);
        lua.DoString("""
            assert(EffectManager.GetEffect(fx.gid) == fx and fx.resPath == "fx/a" and fx.keepLooping)
            fx.keepLooping = false
            fx.isOneShot = true
            local p = BulletProperty()
            p.hitRange = 1
            EffectManager.GenerateBullet("bullet/bare", nil, Vector3(0, 0, 0), Vector3(0, 0, 0), p,
                function(id, t) hitId = id; hitName = t.name end, nil, function(b) firedGid = b.gid end)
            """, "test");
        // The effect was made to loop. With keepLooping off and isOneShot on, this one step ends
        // it and raises a single event, of kind 0 (FINISHED).
        world.Host.Step();

        Assert.Equal(1L, lua.DoString("return #events"));
        Assert.Equal(0L, lua.DoString("return events[1]"));
        Assert.Equal(true, lua.DoString("return sameEffect"));
        Assert.Equal(0L, lua.DoString("return hitId"));
        Assert.Equal("bare", lua.DoString("return hitName"));
        // A bullet without effects goes back to the pool at once, which resets its id, so the load
        // callback already reads 0.
        Assert.Equal(0L, lua.DoString("return firedGid"));
        // A forbidden member access is logged and does not throw out of DoString, as the next test
        // shows, so the log has to be checked too.
        Assert.Empty(Errors);
    }

    /// <summary>
    /// In the second case Lua adds from left to right: speed and sortingOrder must be readable
    /// before eventCallBack is reached and refused.
    /// </summary>
    [Theory]
    [InlineData("return EffectManager.Instance.preparePos", "'preparePos' is not a registered member of EffectManager")]
    [InlineData("return BulletProperty().speed + EffectConfig().sortingOrder + fx.eventCallBack", "Effect.eventCallBack is write-only")]
    [InlineData("return fx.baseSortingOrder", "'baseSortingOrder' is not a registered member of Effect")]
    [InlineData("return EffectManager.AddEffectMap", "'AddEffectMap' is not a registered member of EffectManager")]
    public void MembersOutsideTheListAreNotVisible(string code, string error)
    {
        using var world = new EffectWorld();
        using var server = StartScripts();
        // Added directly to an object, since the cases need an Effect to index and not a loaded
        // one.
        var fx = new GameObject("Fx").AddComponent<Effect>();
        server.State.SetGlobal("fx", fx);

        server.State.DoString(code, "test");

        Assert.Contains(Errors, e => e.Contains(error, StringComparison.Ordinal));
    }
}
