/*
 * Checks how bullets fly, when they hit, and how they and their effects return to the pool.
 * NewWorld registers one configuration for each mix of fire, fly and hit effects and loads them
 * ahead, and Fire shoots one through EffectManager and records each call of the hit handler. Tests
 * then step in eighths of a second and compare positions and hit times with values worked out by
 * hand. A bullet with a hit effect stays live until that effect ends; one without it is already
 * pooled, with id 0, when the handler runs.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.Rendering;
using Ashgrove.Shell.Battle;

namespace Ashgrove.Shell.Tests.Battle;

public class BulletTests
{
    private const float Dt = 0.125f; // exact in binary, so flight times land on frames

    /// <summary>One call of the hit handler; <see cref="Time"/> is the game time since firing.</summary>
    private sealed record HitReport(int Id, Transform Target, Vector3 Where, float Time);

    private static EffectWorld NewWorld()
    {
        var world = new EffectWorld();
        world.Template("plain", EffectWorld.Plain);
        world.Template("beam", EffectWorld.Beam);
        // The last three arguments are the fire, fly and hit effects in that order, and null
        // leaves one out.
        world.BulletConfigAt("bullet/fly", null, "plain", null);
        world.BulletConfigAt("bullet/full", "plain", "plain", "plain");
        world.BulletConfigAt("bullet/nofly", null, null, "plain");
        world.BulletConfigAt("bullet/bare", null, null, null);
        world.BulletConfigAt("bullet/beam", null, "beam", "plain");
        // A new configuration must be added here as well: Fire expects the bullet within the call
        // and throws if it still has to load.
        world.PreloadBullets("bullet/fly", "bullet/full", "bullet/nofly", "bullet/bare", "bullet/beam");
        return world;
    }

    /// <summary>Fires through the pool (its configuration is loaded, so the bullet is fired within the call).</summary>
    private static Bullet Fire(string path, Vector3 from, Vector3 dest, BulletProperty prop, List<HitReport> hits, Transform? target = null, Transform? owner = null)
    {
        Bullet? fired = null;
        // Taken before the call because a bullet without a fly effect hits inside GenerateBullet.
        float firedAt = Time.time;
        EffectManager.GenerateBullet(path, owner, from, dest, prop,
            (id, t) => hits.Add(new HitReport(id, t, t.position, Time.time - firedAt)),
            target, b => fired = b);
        return fired ?? throw new InvalidOperationException("the bullet was not fired within the call");
    }

    [Fact]
    public void AnArcCoversTheDistanceInItsFlyTimeWithTheApexHalfWay()
    {
        using var world = NewWorld();
        var hits = new List<HitReport>();
        // A distance of 10 in 1 s gives speed 10, and the upward speed is 9.8 × 1 / 2 = 4.9. Half
        // way up the height is 4.9 × 0.5 − 9.8 × 0.25 / 2 = 1.225.
        var prop = new BulletProperty { gravity = 9.8f, flyTime = 1f, hitRange = 0.01f };
        var bullet = Fire("bullet/fly", Vector3.Zero, new Vector3(10, 0, 0), prop, hits);

        // The bullet writes its worked-out speed back into the property object it was given, so a
        // caller that reuses the object sees the new value.
        Assert.Equal(10f, prop.speed, 4);
        Assert.Equal(4.9f, bullet.yVelocity, 4);

        world.Host.Step(4, Dt); // 0.5 s
        Assert.Equal(5f, bullet.transform.position.X, 3);
        Assert.Equal(1.225f, bullet.transform.position.Y, 3);
        // Seven frames are 0.875 s, when the bullet is still 1.25 short of the target and far
        // outside the 0.01 hit range.
        world.Host.Step(3, Dt);
        Assert.Empty(hits);

        world.Host.Step(1, Dt); // 1 s
        var hit = Assert.Single(hits);
        Assert.Equal(1f, hit.Time, 3);
        Assert.Equal(10f, hit.Where.X, 3);
        Assert.Equal(0f, hit.Where.Y);
        Assert.Same(bullet.transform, hit.Target);
        Assert.Equal(0, hit.Id); // no hit effect: already back in the pool
    }

    [Fact]
    public void NegativeGravitySpeedsTheBulletUp()
    {
        using var world = NewWorld();
        // Without a fly time, negative gravity adds to the straight speed: 5 + 2 × 3 = 11 at 3 s.
        // The destination is far enough away that no hit cuts the flight short.
        var prop = new BulletProperty { speed = 5f, gravity = -2f, hitRange = 0.01f };
        var bullet = Fire("bullet/fly", Vector3.Zero, new Vector3(1000, 0, 0), prop, []);

        world.Host.Step(23, Dt);
        float before = bullet.transform.position.X;
        world.Host.Step(1, Dt); // the frame that reaches 3 s

        // The frame moves by the speed at its end, 11 × 0.125 = 1.375, and not by the 10.75 that
        // held at its start.
        Assert.Equal(11f * Dt, bullet.transform.position.X - before, 4);
        Assert.Equal(0f, bullet.transform.position.Y);
        Assert.Equal(5f, prop.speed); // no arc set-up
    }

    [Fact]
    public void WithoutGravityAFlyTimeSetsTheStraightSpeed()
    {
        using var world = NewWorld();
        var hits = new List<HitReport>();
        var prop = new BulletProperty { speed = 100f, flyTime = 2f, hitRange = 0.01f };
        Fire("bullet/fly", new Vector3(0, 3, 0), new Vector3(8, 0, 0), prop, hits);

        // The given speed of 100 is replaced by the horizontal distance over the fly time, 8 / 2 =
        // 4. The real path is about 8.54 long, so it takes about 2.14 s.
        Assert.Equal(4f, prop.speed);
        world.StepUntil(() => hits.Count > 0);
        var hit = Assert.Single(hits);
        Assert.True(hit.Time > 2f); // the slant is longer than the horizontal distance
        // The bullet ends exactly on the destination, not merely within range of it.
        Assert.Equal(new Vector3(8, 0, 0), hit.Where);
    }

    [Theory]
    [InlineData(10f, 4)] // by time: the frame in which 0.5 s is reached
    [InlineData(0.3f, 1)] // within range: the first frame of flight
    public void ABeamStaysPutAndHitsByTimeOrByRange(float distance, int hitFrame)
    {
        using var world = NewWorld();
        var hits = new List<HitReport>();
        var owner = new GameObject("Tower").transform;
        owner.position = new Vector3(0, 2, 0);
        var dest = new Vector3(distance, 0, 0);
        // The fly time of 0.5 s is four frames. A distance of 0.3 lies inside the hit range of
        // 0.5, so that case need not wait for it.
        var bullet = Fire("bullet/beam", Vector3.Zero, dest, new BulletProperty { speed = 50f, flyTime = 0.5f, hitRange = 0.5f }, hits, owner: owner);
        var line = bullet.lineRender!;
        Assert.NotNull(line);
        Assert.Equal(2, line.positionCount);

        // For a hit in frame 1 this loop does not run; for frame 4 it checks that the three frames
        // before it are quiet.
        for (int frame = 1; frame < hitFrame; frame++)
        {
            world.Host.Step(1, Dt);
            Assert.Empty(hits);
        }
        world.Host.Step(1, Dt);

        var hit = Assert.Single(hits);
        Assert.Equal(hitFrame * Dt, hit.Time, 3);
        // The bullet itself stays at its start while the line spans from the owner's position to
        // the destination.
        Assert.Equal(Vector3.Zero, bullet.transform.position);
        Assert.Equal(owner.position, line.GetPosition(0));
        Assert.Equal(dest, line.GetPosition(1));
        Assert.NotEqual(0, hit.Id); // the hit effect keeps it out of the pool
    }

    [Fact]
    public void WithoutAFlyEffectTheBulletHitsWhenFiredAndItsHitEffectPlaysOnTheTarget()
    {
        using var world = NewWorld();
        var hits = new List<HitReport>();
        var target = new GameObject("Enemy").transform;
        target.position = new Vector3(4, 0, 4);

        var bullet = Fire("bullet/nofly", Vector3.Zero, Vector3.One, new BulletProperty(), hits, target);

        // No step has run yet, so the hit came from firing alone.
        var hit = Assert.Single(hits);
        Assert.Same(target, hit.Target);
        Assert.Equal(bullet.gid, hit.Id);
        Assert.NotEqual(0, hit.Id);
        var hitEffect = bullet.hitEffect!;
        Assert.True(hitEffect.gameObject.activeSelf);
        // The hit effect moves under the target, so it would follow an enemy that walks on.
        Assert.Same(target, hitEffect.transform.parent);

        // Going back to the pool clears the id, deactivates the bullet, puts it under the
        // container and takes the hit effect back from the target.
        world.Host.Step(); // the hit effect is over: the bullet goes back
        Assert.Equal(0, bullet.gid);
        Assert.False(bullet.gameObject.activeSelf);
        Assert.Same(world.Container, bullet.transform.parent);
        Assert.Same(bullet.transform, hitEffect.transform.parent);
        Assert.False(hitEffect.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutAHitEffectTheBulletIsPooledBeforeItsHandlerRuns(bool withTarget)
    {
        using var world = NewWorld();
        var hits = new List<HitReport>();
        var target = withTarget ? new GameObject("Enemy").transform : null;

        var bullet = Fire("bullet/bare", Vector3.Zero, Vector3.One, new BulletProperty(), hits, target);

        var hit = Assert.Single(hits);
        // A handler that gets id 0 cannot use it to look the bullet up. It still gets a transform:
        // the target's, or the bullet's own if there is no target.
        Assert.Equal(0, hit.Id);
        Assert.Same(target ?? bullet.transform, hit.Target);
        Assert.False(bullet.gameObject.activeSelf);
        Assert.Same(world.Container, bullet.transform.parent);
    }

    [Fact]
    public void AHomingBulletFollowsItsTargetInAStraightLine()
    {
        using var world = NewWorld();
        var hits = new List<HitReport>();
        var target = new GameObject("Enemy").transform;
        target.position = new Vector3(0, 0, 10);
        // The destination given here points the other way and is overruled by the target. Gravity
        // and a fly time are set as well, to show that a target rules out the arc.
        var bullet = Fire("bullet/fly", Vector3.Zero, new Vector3(-50, 0, 0), new BulletProperty { speed = 8f, gravity = 9.8f, flyTime = 1f, hitRange = 0.1f }, hits, target);

        for (int i = 0; i < 4; i++)
        {
            // The target moves before the step, so destPos must match its new place within the
            // same frame.
            target.position += new Vector3(1, 0, 0);
            world.Host.Step(1, Dt);
            Assert.Equal(target.position, bullet.destPos);
            Assert.Equal(0f, bullet.transform.position.Y); // never the arc
        }
        // From here the target stands still at (4, 0, 10) and the bullet can catch up.
        world.StepUntil(() => hits.Count > 0);

        var hit = Assert.Single(hits);
        Assert.Same(target, hit.Target);
        Assert.True(Vector3.Distance(bullet.transform.position, target.position) <= 0.1f);
    }

    [Fact]
    public void StoppingABulletPlaysItsHitEffectWithoutTheHandlerAndAReusedBulletKeepsItsEffects()
    {
        using var world = NewWorld();
        var hits = new List<HitReport>();
        var owner = new GameObject("Tower").transform;
        owner.position = new Vector3(0, 5, 0);
        // At speed 1 the bullet covers 0.125 of its 100 units before it is stopped, so what
        // follows cannot come from a normal hit.
        var bullet = Fire("bullet/full", Vector3.Zero, new Vector3(100, 0, 0), new BulletProperty { speed = 1f, hitRange = 0.1f }, hits, owner: owner);
        var (fire, fly, hit) = (bullet.fireEffect!, bullet.flyEffect!, bullet.hitEffect!);

        Assert.Same(owner, fire.transform.parent);
        Assert.Same(bullet.transform, fly.transform.parent);
        Assert.True(fire.gameObject.activeSelf && fly.gameObject.activeSelf);
        Assert.False(hit.gameObject.activeSelf);

        // The fire effect must return from the owner to the bullet, or the pooled bullet would
        // lose it before its next use.
        world.Host.Step(1, Dt); // the fire effect is over: it stays with the bullet
        Assert.Same(bullet.transform, fire.transform.parent);
        Assert.False(fire.gameObject.activeSelf);

        bullet.Stop();
        Assert.False(fly.gameObject.activeSelf);
        Assert.True(hit.gameObject.activeSelf);
        Assert.Same(bullet.transform, hit.transform.parent);
        // Without a target the effect shows at the destination, although the bullet was stopped
        // near its start. The small tolerance allows for rounding.
        Assert.True(Vector3.Distance(new Vector3(100, 0, 0), hit.transform.position) < 1e-3f);
        Assert.NotEqual(0, bullet.gid);

        world.Host.Step(1, Dt);
        Assert.Empty(hits);
        Assert.Equal(0, bullet.gid);
        Assert.False(bullet.gameObject.activeSelf);

        // The same path takes the pooled bullet again, with its three effect objects kept and not
        // built anew.
        var again = Fire("bullet/full", Vector3.One, new Vector3(100, 0, 0), new BulletProperty { speed = 1f }, hits);
        Assert.Same(bullet, again);
        Assert.Same(fire, again.fireEffect);
        Assert.Same(fly, again.flyEffect);
        Assert.Same(hit, again.hitEffect);
        // activeInHierarchy also needs the bullet itself to be active again, which activeSelf
        // would not show.
        Assert.True(fly.gameObject.activeInHierarchy);
        Assert.False(hit.gameObject.activeSelf);
        Assert.Equal(Vector3.One, fire.transform.position); // free-standing at the start without an owner
        Assert.Null(fire.transform.parent);
    }

    [Fact]
    public void TheEngineDestroyingALiveBulletTakesItOutOfTheMap()
    {
        using var world = NewWorld();
        var bullet = Fire("bullet/fly", Vector3.Zero, new Vector3(100, 0, 0), new BulletProperty { speed = 1f }, []);
        // The id is kept beforehand, because the bullet is no longer there to ask once it has been
        // destroyed.
        int id = bullet.gid;

        Ashgrove.Engine.EngineObject.Destroy(bullet.gameObject);
        // Destroy takes effect during the frame, so a step is needed before the lookup can come
        // back empty.
        world.Host.Step();

        Assert.Null(EffectManager.GetBullet(id));
        EffectManager.DestroyBullet(id); // nothing left to give back
    }
}
