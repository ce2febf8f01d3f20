/*
 * Checks how EffectManager loads paths into caches, numbers the effects and bullets it hands out,
 * takes them back into queues for reuse, and evicts or trims what has been idle. Each test
 * registers templates and configurations in its own EffectWorld and then asks for objects by path.
 * world.Generate returns the effect itself, while EffectManager.Generate and FireSlowly answer
 * through a callback, within the call when the path is already loaded. Destroyed objects are
 * checked after a host step, because destruction is not complete until then.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Shell.Battle;
using static Ashgrove.Shell.Tests.Battle.EffectWorld;

namespace Ashgrove.Shell.Tests.Battle;

public class EffectManagerTests
{
    [Fact]
    public void TheThirtyThirdPathEvictsTheCacheUsedLeastRecently()
    {
        using var world = new EffectWorld();
        world.Template("plain", Plain);
        // The bound is inclusive: p0 to p32 are 33 paths, one more than the cache holds.
        for (int i = 0; i <= 32; i++) world.EffectConfigAt($"fx/p{i}", "plain");

        var live = world.Generate("fx/p0")!;
        var pooled = world.Generate("fx/p0")!;
        EffectManager.Destroy(pooled.gid);
        Assert.Equal(1, world.PooledCount);

        world.Host.Step(8, 0.25f); // two seconds later every other path is used
        // With p0 these 31 paths fill the cache to 32 without evicting anything. They are loaded
        // two seconds later, which leaves p0 with the oldest use.
        var paths = Enumerable.Range(1, 31).Select(i => $"fx/p{i}").ToArray();
        world.PreloadEffects(paths);
        world.Host.Step(4, 0.25f);
        Assert.True(Manager.TryGetEffectCache("fx/p1", out _)); // refreshed: p0 stays the oldest

        Assert.NotNull(world.Generate("fx/p32"));

        Assert.False(Manager.TryGetEffectCache("fx/p0", out _));
        Assert.True(paths.All(p => Manager.TryGetEffectCache(p, out _)));
        world.Host.Step();
        // The engine's own != treats a destroyed object as null, whereas Assert.Null would look at
        // the reference, which is still set. The same form is used wherever destruction is
        // checked.
        Assert.False(pooled != null); // the evicted cache's pooled effect is destroyed
        Assert.True(live != null);
        // Eviction leaves effects in use alone. On return there is no queue to put this one in, so
        // it is destroyed and the pooled count stays at zero.
        EffectManager.Destroy(live.gid); // a live effect of the evicted path finds no cache
        world.Host.Step();
        Assert.False(live != null);
        Assert.Equal(0, world.PooledCount);
    }

    [Theory]
    [InlineData(41f, 4)]
    [InlineData(39f, 6)]
    public void AQueueUnusedForMoreThanFortySecondsIsTrimmedToFourWhenTheNextCacheIsAdded(float idleSeconds, int kept)
    {
        using var world = new EffectWorld();
        world.Template("plain", Plain);
        world.EffectConfigAt("fx/old", "plain");
        world.EffectConfigAt("fx/new", "plain");
        world.PreloadEffects("fx/old");

        var effects = Enumerable.Range(0, 6).Select(_ => world.Generate("fx/old")!).ToList();
        // The effects enter the queue in the order of the list, so the position in the list tells
        // the position in the queue.
        foreach (var e in effects) EffectManager.Destroy(e.gid);
        Assert.Equal(6, world.PooledCount);

        // Quarter-second steps: 41 s are 164 steps and 39 s are 156, one second on either side of
        // the forty-second threshold.
        world.Host.Step((int)(idleSeconds * 4), 0.25f);
        // The trim runs when a cache is added, so a request for a path not seen before is what
        // sets it off; waiting alone would not.
        EffectManager.Generate(null, Vector3.Zero, Quaternion.Identity, "fx/new", 0, null);
        world.Host.Step();

        Assert.Equal(kept, world.PooledCount);
        Assert.Equal(kept, effects.Count(e => e != null));
        // The oldest go first: what is left is the tail of the queue.
        Assert.True(effects.Skip(6 - kept).All(e => e != null));
    }

    /// <summary>
    /// The method returns true when it left the queue alone and false when it destroyed something.
    /// It trims only if the queue is both idle for long enough and longer than four; each of the
    /// last two cases fails one of these conditions.
    /// </summary>
    [Theory]
    [InlineData(41f, 6, false, 4)] // idle and over the kept count: trimmed from the head
    [InlineData(39f, 6, true, 6)]  // used recently
    [InlineData(41f, 4, true, 4)]  // already small
    public void TrimmingOneEffectCacheTellsWhetherItDestroyedAnything(float idleSeconds, int pooled, bool untouched, int kept)
    {
        using var world = new EffectWorld();
        world.Template("plain", Plain);
        world.EffectConfigAt("fx/one", "plain");
        world.PreloadEffects("fx/one");
        var effects = Enumerable.Range(0, pooled).Select(_ => world.Generate("fx/one")!).ToList();
        foreach (var e in effects) EffectManager.Destroy(e.gid);
        // Fetched before the wait because a lookup counts as a use; fetching it afterwards could
        // make the cache look recently used.
        Assert.True(Manager.TryGetEffectCache("fx/one", out var cache));

        world.Host.Step((int)(idleSeconds * 4), 0.25f);
        Assert.Equal(untouched, Manager.CheckReleaseQueueInCacheByTimeThreshold(cache));
        world.Host.Step();

        Assert.Equal(kept, cache.queue!.Count);
        Assert.Equal(kept, world.PooledCount);
        // With six pooled and four kept, the first two are gone and the check starts at the third.
        // With nothing trimmed, Skip(0) covers the whole list.
        Assert.True(effects.Skip(pooled - kept).All(e => e != null));
    }

    [Fact]
    public void ALiveLimitRefusesNewEffectsAndLetsAGivenBackOneBeReused()
    {
        using var world = new EffectWorld();
        world.Template("plain", Plain);
        world.EffectConfigAt("fx/limited", "plain");
        Manager.SetMaxEffectCount("fx/limited", 2);

        var got = new List<Effect?>();
        // The requests are answered in the order they were made, so the third is the one over the
        // limit. Its callback still runs, with null, and a refusal is not logged as an error.
        for (int i = 0; i < 3; i++) EffectManager.Generate(null, "fx/limited", Effect.LOOP_TIME, got.Add);
        world.StepUntil(() => got.Count == 3);

        Assert.NotNull(got[0]);
        Assert.NotNull(got[1]);
        Assert.Null(got[2]);
        Assert.DoesNotContain(Log.Memory.Entries, e => e.Level == LogLevel.Error);

        var first = got[0]!;
        int oldId = first.gid;
        // Giving one back lowers the live count to one, so the next request is allowed and takes
        // the pooled object. It comes back active and with a higher id, so the old id does not
        // lead to its new use.
        EffectManager.Destroy(oldId);
        var again = world.Generate("fx/limited");
        Assert.Same(first, again);
        Assert.True(again!.gid > oldId);
        Assert.True(again.gameObject.activeSelf);
        Assert.Null(world.Generate("fx/limited")); // two live again
    }

    [Fact]
    public void TwoRequestsInOneFrameShareOneLoadAndBothComplete()
    {
        using var world = new EffectWorld();
        world.Template("plain", Plain);
        world.EffectConfigAt("fx/shared", "plain");

        var got = new List<Effect?>();
        EffectManager.Generate(null, "fx/shared", Effect.LOOP_TIME, got.Add);
        EffectManager.Generate(null, "fx/shared", Effect.LOOP_TIME, got.Add);
        // The path is not loaded yet, so neither request may be answered inside its own call.
        Assert.Empty(got);
        world.StepUntil(() => got.Count == 2);

        Assert.NotNull(got[0]);
        Assert.NotNull(got[1]);
        Assert.NotSame(got[0], got[1]);

        // With a missing configuration the one load is seen in the log once, and neither request reports a missing prefab.
        var missing = new List<Effect?>();
        EffectManager.Generate(null, "fx/none", 0, missing.Add);
        EffectManager.Generate(null, "fx/none", 0, missing.Add);
        world.StepUntil(() => missing.Count == 2);
        Assert.Equal([null, null], missing);
        // One message for two requests shows that the second joined the running load. Both waited
        // for that load, so neither met a dead cache, which is what the other message reports.
        Assert.Equal(1, ErrorCount("[XRes] Can't find fx/none in Resources"));
        Assert.Equal(0, ErrorCount("The cache path : fx/none  prefab is missing!!!!!!"));
    }

    /// <summary>
    /// Three requests see three states. The first loads and fails; the second finds the cache
    /// without a configuration, reports it and drops it; the third therefore starts a new load,
    /// which fails again. The pairs count load errors and cache errors: (1, 0), (1, 1), (2, 1).
    /// </summary>
    [Fact]
    public void AMissingConfigurationAnswersNullThenReportsTheDeadCacheThenLoadsAgain()
    {
        using var world = new EffectWorld();
        const string loadError = "[XRes] Can't find fx/gone in Resources";
        const string cacheError = "The cache path : fx/gone  prefab is missing!!!!!!";

        Assert.Null(world.Generate("fx/gone"));
        Assert.Equal((1, 0), (ErrorCount(loadError), ErrorCount(cacheError)));

        Effect? second = null;
        bool called = false;
        // Records that the callback ran as well as its value, since a null result alone would look
        // the same as no answer.
        EffectManager.Generate(null, "fx/gone", 0, e => (called, second) = (true, e));
        Assert.True(called); // the cache was ready: answered within the call
        Assert.Null(second);
        Assert.Equal((1, 1), (ErrorCount(loadError), ErrorCount(cacheError)));

        Assert.Null(world.Generate("fx/gone"));
        Assert.Equal((2, 1), (ErrorCount(loadError), ErrorCount(cacheError)));
    }

    [Fact]
    public void AnEffectAndABulletMadeOneAfterTheOtherGetConsecutiveIds()
    {
        using var world = new EffectWorld();
        world.Template("plain", Plain);
        world.EffectConfigAt("fx/a", "plain");
        world.BulletConfigAt("bullet/a", null, "plain", null);
        // Both paths are loaded beforehand so that each request is served within its call and the
        // ids follow the order of the calls. Preloading itself uses up no id.
        world.PreloadEffects("fx/a");
        world.PreloadBullets("bullet/a");

        Effect? effect = null;
        Bullet? bullet = null;
        EffectManager.Generate(null, "fx/a", Effect.LOOP_TIME, e => effect = e);
        FireSlowly("bullet/a", b => bullet = b);

        Assert.Equal(1, effect!.gid);
        Assert.Equal(2, bullet!.gid);
        // Effects and bullets draw from one counter but are looked up separately, so an id of one
        // kind finds nothing among the other.
        Assert.Same(effect, EffectManager.GetEffect(1));
        Assert.Same(bullet, EffectManager.GetBullet(2));
        Assert.Null(EffectManager.GetEffect(2));
        Assert.Null(EffectManager.GetBullet(1));
    }

    [Fact]
    public void GivingBackAnUnknownIdOrTheSameIdTwiceDoesNothing()
    {
        using var world = new EffectWorld();
        world.Template("plain", Plain);
        world.EffectConfigAt("fx/a", "plain");
        var effect = world.Generate("fx/a")!;
        // Saved because giving the effect back resets gid to 0, and the second call needs the old
        // id.
        int id = effect.gid;

        EffectManager.Destroy(12345);
        Assert.True(effect.gameObject.activeSelf);

        EffectManager.Destroy(id);
        EffectManager.Destroy(id);
        Assert.Equal(0, effect.gid);
        Assert.False(effect.gameObject.activeSelf);
        Assert.Same(world.Container, effect.transform.parent);
        Assert.True(Manager.TryGetEffectCache("fx/a", out var cache));
        // If the second call queued the effect again, one object could be handed to two
        // requesters.
        Assert.Single(cache.queue!);
        Assert.Null(EffectManager.GetEffect(id));
    }

    [Fact]
    public void PreloadingAnEmptyListAnswersAtOnceAndALoadedListServesRequestsWithinTheCall()
    {
        using var world = new EffectWorld();
        world.Template("plain", Plain);
        world.EffectConfigAt("fx/a", "plain");

        bool? emptyDone = null;
        // With nothing to wait for, the callback runs inside the call.
        Manager.PreloadEffectPrefabs([], ok => emptyDone = ok);
        Assert.True(emptyDone);

        bool? done = null;
        Manager.PreloadEffectPrefabs(["fx/a", "fx/missing"], ok => done = ok);
        Assert.Null(done);
        world.StepUntil(() => done != null);
        // The flag says that loading is over, not that each path succeeded; fx/missing failed
        // here.
        Assert.True(done); // also when one of them failed

        Effect? effect = null;
        EffectManager.Generate(null, "fx/a", 0, e => effect = e);
        Assert.NotNull(effect);
        Assert.Equal("fx/a", effect!.resPath);
        Assert.Equal("a", effect.name); // named after the configuration asset
    }

    [Fact]
    public void TheEngineDestroyingALiveEffectTakesItOutOfTheMapAndTheCount()
    {
        using var world = new EffectWorld();
        world.Template("plain", Plain);
        world.EffectConfigAt("fx/a", "plain");
        // A limit of one makes the live count visible: the path refuses requests until the effect
        // is gone.
        Manager.SetMaxEffectCount("fx/a", 1);
        var effect = world.Generate("fx/a")!;
        int id = effect.gid;
        Assert.Null(world.Generate("fx/a"));

        // This goes past EffectManager.Destroy. If the live count were not lowered here as well,
        // the path would go on refusing requests.
        EngineObject.Destroy(effect.gameObject);
        world.Host.Step();

        Assert.Null(EffectManager.GetEffect(id));
        Assert.NotNull(world.Generate("fx/a"));
    }

    [Fact]
    public void ClearingTheCacheDestroysPooledObjectsAndKeepsLimits()
    {
        using var world = new EffectWorld();
        world.Template("plain", Plain);
        world.EffectConfigAt("fx/a", "plain");
        Manager.SetMaxEffectCount("fx/a", 1);
        var pooled = world.Generate("fx/a")!;
        EffectManager.Destroy(pooled.gid);
        var live = world.Generate("fx/a")!;
        Assert.Same(pooled, live);
        // Refused because the single allowed effect is live; the limit has to be in force before
        // the clear for the end of the test to mean something.
        var other = world.Generate("fx/a");
        Assert.Null(other);
        EffectManager.Destroy(live.gid);
        // Live effects are not in the queue, so the clear leaves this one standing but removes its
        // id from the map.
        var outside = world.Generate("fx/a")!; // reused again, live outside the container
        int outsideId = outside.gid;

        Manager.ClearCache();
        world.Host.Step();

        Assert.Equal(0, world.PooledCount);
        Assert.Null(EffectManager.GetEffect(outsideId));
        Assert.Equal(outsideId, outside.gid); // keeps its id, no longer found by it
        Assert.False(Manager.TryGetEffectCache("fx/a", out _));

        outside.Destroy(); // its cache is gone: destroyed, not pooled
        world.Host.Step();
        Assert.False(outside != null);

        // The clear dropped the configuration, so this request loads it again, while the limit of
        // one was kept: the request after it is refused.
        Assert.NotNull(world.Generate("fx/a")); // reloaded; the limit still holds
        Assert.Null(world.Generate("fx/a"));
    }

    [Fact]
    public void ClearingTheQueuesDestroysPooledObjectsButKeepsTheCaches()
    {
        using var world = new EffectWorld();
        world.Template("plain", Plain);
        world.EffectConfigAt("fx/a", "plain");
        world.BulletConfigAt("bullet/a", null, null, null);
        world.PreloadBullets("bullet/a");
        var effect = world.Generate("fx/a")!;
        EffectManager.Destroy(effect.gid);
        EffectManager.GenerateBullet("bullet/a", null, Vector3.Zero, Vector3.One, new BulletProperty(), null, null, null);
        // One effect and one bullet are in the pool, so the clear has to empty queues of both
        // kinds.
        Assert.Equal(2, world.PooledCount); // a bullet without effects is back at once

        Manager.ClearQueueInCache();
        world.Host.Step();

        Assert.Equal(0, world.PooledCount);
        Assert.True(Manager.TryGetEffectCache("fx/a", out var effects));
        Assert.Empty(effects.queue!);
        // The configuration stays, so a later request needs no new load.
        Assert.NotNull(effects.config);
        Assert.True(Manager.TryGetBulletCache("bullet/a", out var bullets));
        Assert.Empty(bullets.queue!);
    }

    [Fact]
    public void ABulletWithAMissingConfigurationIsNeverMadeAndItsPathStaysDead()
    {
        using var world = new EffectWorld();
        int calls = 0;
        // The second round starts after the first load has failed and asks for a path already
        // known to be dead.
        for (int i = 0; i < 2; i++)
        {
            EffectManager.GenerateBullet("bullet/none", null, Vector3.Zero, Vector3.One, new BulletProperty(),
                (_, _) => calls++, null, _ => calls++);
            world.Host.Step(3);
        }

        Assert.Equal(0, calls);
        // Unlike an effect path, a dead bullet path keeps its cache, with a null config. The
        // second request finds it and stops, so there is no second load and no second message, and
        // neither callback runs.
        Assert.Equal(1, ErrorCount("[XRes] Can't find bullet/none in Resources"));
        Assert.True(Manager.TryGetBulletCache("bullet/none", out var cache));
        Assert.Null(cache.config);
        Assert.Empty(EngineObject.FindObjectsOfType<Bullet>());
    }

    // A bullet that flies for a hundred seconds: still live while the test looks at it.
    private static void FireSlowly(string path, Action<Bullet> loadDone, Action<int, Transform>? hit = null) =>
        EffectManager.GenerateBullet(path, null, Vector3.Zero, new Vector3(100, 0, 0), new BulletProperty { speed = 1 }, hit, null, loadDone);

    [Fact]
    public void GivingBackEveryBulletPoolsThemAndForgetsTheirIds()
    {
        using var world = new EffectWorld();
        world.Template("plain", Plain);
        world.BulletConfigAt("bullet/a", null, "plain", null);
        world.PreloadBullets("bullet/a");
        var bullets = new List<Bullet>();
        for (int i = 0; i < 3; i++)
            FireSlowly("bullet/a", bullets.Add);
        // ToArray copies the ids now; read after the call they would all be 0.
        var ids = bullets.Select(b => b.gid).ToArray();

        EffectManager.DestroyAllBullet();

        Assert.All(bullets, b => Assert.Equal(0, b.gid));
        Assert.All(bullets, b => Assert.False(b.gameObject.activeSelf));
        Assert.All(ids, id => Assert.Null(EffectManager.GetBullet(id)));
        Assert.Equal(3, world.PooledCount);
        var again = new List<Bullet>();
        FireSlowly("bullet/a", again.Add);
        Assert.Same(bullets[0], again[0]); // first in, first out
    }

    [Fact]
    public void APooledBulletDestroyedInItsQueueIsReportedAndTheNextRequestBuildsANewOne()
    {
        using var world = new EffectWorld();
        world.Template("plain", Plain);
        world.BulletConfigAt("bullet/a", null, "plain", null);
        world.PreloadBullets("bullet/a");
        Bullet? first = null;
        FireSlowly("bullet/a", b => first = b);
        EffectManager.DestroyBullet(first!.gid);
        // Destroyed behind the manager's back, so the queue still holds a reference to a dead
        // object.
        EngineObject.Destroy(first.gameObject);
        world.Host.Step();

        int fired = 0;
        // This request takes the dead entry from the queue, logs a warning and is dropped without
        // calling back. That empties the queue, so the next request builds a new bullet.
        FireSlowly("bullet/a", _ => fired++, (_, _) => fired++);

        Assert.Equal(0, fired);
        Assert.Single(Log.Memory.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("bullet/a"));
        Bullet? next = null;
        FireSlowly("bullet/a", b => next = b);
        Assert.NotNull(next);
        Assert.True(next!.gid > 0);
    }

    /// <summary>
    /// Names the two ways of returning a bullet, since each must cope with a cache whose queue does
    /// not exist yet.
    /// </summary>
    public enum BulletGiveBack
    {
        ById,
        All,
    }

    [Theory]
    [InlineData(BulletGiveBack.ById)]
    [InlineData(BulletGiveBack.All)]
    public void ABulletGivenBackWhileItsPathLoadsAgainIsDestroyedNotStranded(BulletGiveBack how)
    {
        using var world = new EffectWorld();
        world.Template("plain", Plain);
        // Bullet caches hold 15 paths: bullet/a and the first 14 of these fit, and the fifteenth
        // is the sixteenth path. The two-second wait below makes bullet/a the oldest.
        var others = Enumerable.Range(0, 15).Select(i => $"bullet/b{i}").ToArray();
        foreach (var path in others.Prepend("bullet/a")) world.BulletConfigAt(path, null, "plain", null);
        world.PreloadBullets("bullet/a");
        Bullet? live = null;
        FireSlowly("bullet/a", b => live = b);
        int id = live!.gid;
        world.Host.Step(8, 0.25f);
        world.PreloadBullets(others); // the fifteenth evicts the cache of bullet/a
        Assert.False(Manager.TryGetBulletCache("bullet/a", out _));

        Bullet? reloaded = null;
        // The old bullet is still flying when this request creates a fresh cache for its path.
        // Until the load ends that cache has no queue, so the returned bullet cannot be pooled and
        // is destroyed.
        FireSlowly("bullet/a", b => reloaded = b);
        Assert.True(Manager.TryGetBulletCache("bullet/a", out var loading));
        Assert.Null(loading.queue); // its first load is still running
        if (how == BulletGiveBack.ById) EffectManager.DestroyBullet(id);
        else EffectManager.DestroyAllBullet();
        world.StepUntil(() => reloaded != null);

        Assert.False(live != null);
        Assert.NotSame(live, reloaded);
        // The same cache object now has its queue, and the old bullet was not put into it.
        Assert.Empty(loading.queue!);
        Assert.Null(EffectManager.GetBullet(id));
    }

    /// <summary>
    /// Everything made here is set to outlast the test: effects loop or run 100 s, and bullets have
    /// 1000 units to cover at speed 1 or a flyTime of 1000. No object ends or is replaced during
    /// the measured frames, and null callbacks keep script work out of them.
    /// </summary>
    [Fact]
    public void SteadyFramesWithLiveEffectsAndBulletsAllocateNothing()
    {
        using var world = new EffectWorld();
        world.Template("sparks", Particles(duration: 1f, lifetime: 0.5f, loop: true, childLifetime: 0.3f));
        world.Template("beam", Beam);
        world.Template("plain", Plain);
        world.EffectConfigAt("fx/sparks", "sparks");
        world.BulletConfigAt("bullet/arrow", "plain", "plain", "plain");
        world.BulletConfigAt("bullet/beam", null, "beam", "plain");
        world.PreloadEffects("fx/sparks");
        world.PreloadBullets("bullet/arrow", "bullet/beam");

        var target = new GameObject("Target").transform;
        target.position = new Vector3(0, 0, 1000);
        for (int i = 0; i < 4; i++)
        {
            EffectManager.Generate(null, new Vector3(i, 0, 0), Quaternion.Identity, "fx/sparks", Effect.LOOP_TIME, null);
            EffectManager.Generate(null, "fx/sparks", 100f, null);
            // The four bullets differ in how they move: straight at a fixed point, under gravity
            // for a set time, after a target with negative gravity, and as a beam towards the
            // target.
            EffectManager.GenerateBullet("bullet/arrow", null, Vector3.Zero, new Vector3(1000, 0, 0), new BulletProperty { speed = 1, hitRange = 0.1f }, null, null, null);
            EffectManager.GenerateBullet("bullet/arrow", null, Vector3.Zero, new Vector3(1000, 0, 0), new BulletProperty { gravity = 1, flyTime = 1000 }, null, null, null);
            EffectManager.GenerateBullet("bullet/arrow", null, Vector3.Zero, Vector3.Zero, new BulletProperty { speed = 1, gravity = -1 }, null, target, null);
            EffectManager.GenerateBullet("bullet/beam", null, Vector3.Zero, Vector3.Zero, new BulletProperty { flyTime = 1000 }, null, target, null);
        }
        world.Host.Step(120); // particle buffers and engine lists reach their working size

        // The counter covers the current thread alone, so tests running in parallel do not disturb
        // it. It is read again before any assertion, because the assertions and the object search
        // allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Host.Step(30);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Four rounds of four bullets, all still live, show that the zero was measured with the
        // bullets at work.
        Assert.Equal(16, EngineObject.FindObjectsOfType<Bullet>().Count(b => b.gid > 0));
    }
}
