/*
 * Tests how EntityMovement walks a line of map points, measures the way left and reports its
 * events. Walker puts a mover on a land line and starts it in its constructor, so events raised
 * inside Go are already recorded when the test gets it. The tests then step a headless host with
 * chosen frame times and compare positions, distances and event times with values worked out by
 * hand. The host must exist before the walker is built.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Shell.Battle;
using static Ashgrove.Shell.Battle.EntityMovement;

namespace Ashgrove.Shell.Tests.Battle;

public class EntityMovementTests
{
    /// <summary>
    /// A snapshot taken inside the callback, because time and position have moved on by the time
    /// the test looks.
    /// </summary>
    private sealed record Event(MoveEvent Kind, float Time, Vector3 Position);

    private sealed class Walker
    {
        public readonly EntityMovement Mover;
        /// <summary>
        /// Filled by the callback passed to Go, which may run before the constructor returns; the
        /// field initialiser makes the list ready by then.
        /// </summary>
        public readonly List<Event> Events = new();

        public Walker(float speed, params Vector3[] points)
        {
            Mover = new GameObject("enemy").AddComponent<EntityMovement>();
            // Set before Go, so the first leg already uses the wanted speed.
            Mover.speed = speed;
            var map = ScriptableObject.CreateInstance<MapData>();
            map.landLine = [.. points];
            Mover.Go(MapLineType.Land, map, e => Events.Add(new Event((MoveEvent)e, Time.time, Mover.transform.position)));
        }

        public Vector3 Position => Mover.transform.position;
    }

    /// <summary>
    /// Three ways to have no line: an empty one, no map at all and a line type that does not exist.
    /// Each must leave the mover idle at the origin and raise nothing.
    /// </summary>
    [Fact]
    public void NoLineMeansNoMoveAndNoEvent()
    {
        using var host = new HeadlessHost();
        var events = new List<int>();
        var mover = new GameObject("enemy").AddComponent<EntityMovement>();
        mover.Go(MapLineType.Land, ScriptableObject.CreateInstance<MapData>(), events.Add);
        mover.Go(MapLineType.Air, null, events.Add);
        mover.Go((MapLineType)9, ScriptableObject.CreateInstance<MapData>(), events.Add);
        host.Step(5);
        Assert.Empty(events);
        Assert.Equal(Vector3.Zero, mover.transform.position);
        Assert.Equal(0f, mover.GetTotalDistance());
    }

    [Fact]
    public void OnePointLineReachesInsideGo()
    {
        using var host = new HeadlessHost();
        var w = new Walker(1f, new Vector3(4, 0, 2));
        // No frame has been stepped: with nowhere to walk, the arrival is reported within Go
        // itself.
        Assert.Equal([MoveEvent.Reach], w.Events.Select(e => e.Kind));
        Assert.Equal(new Vector3(4, 0, 2), w.Position);
    }

    /// <summary>
    /// At 5 units per second and 0.1 s a frame, each step covers 0.5. After 19 frames 9.5 is done
    /// and 0.5 left, so the twentieth frame, at 2 s, arrives. The total stays 10 while the
    /// remaining distance shrinks.
    /// </summary>
    [Fact]
    public void StraightPathReachesWhenCloserThanAHundredth()
    {
        using var host = new HeadlessHost();
        var w = new Walker(5f, Vector3.Zero, new Vector3(10, 0, 0));
        Assert.Equal(10f, w.Mover.remainDistance);
        float last = w.Mover.remainDistance;
        for (int i = 0; i < 19; i++)
        {
            host.Step(1, 0.1f);
            Assert.True(w.Mover.remainDistance < last);
            last = w.Mover.remainDistance;
            Assert.Equal(10f, w.Mover.GetTotalDistance());
        }
        Assert.Empty(w.Events);
        host.Step(1, 0.1f);
        var reach = Assert.Single(w.Events);
        Assert.Equal(MoveEvent.Reach, reach.Kind);
        Assert.Equal(2f, reach.Time, 3);
        Assert.True(w.Mover.remainDistance < 0.01f);

        // Reached: it stays in place.
        host.Step(10, 0.1f);
        Assert.Single(w.Events);
        Assert.Equal(new Vector3(10, 0, 0), w.Position);
    }

    /// <summary>
    /// The mover walks 10 units from a to b in 2 s, is hidden for 3 s because the marker m has
    /// height 3, reappears at c and walks 10 units to d in 2 s more.
    /// </summary>
    [Fact]
    public void HiddenJumpWaitsBelowTheMapForTheMarkersHeightInSeconds()
    {
        using var host = new HeadlessHost();
        Vector3 a = new(0, 0, 0), b = new(0, 0, 10), m = new(200, 3, 0), c = new(50, 0, 0), d = new(60, 0, 0);
        var w = new Walker(5f, a, b, m, c, d);
        // The legs to and from the marker count at full length although they are not walked
        // visibly: about 10 + 200.27 + 150.03 + 10 = 370.3.
        float total = 10 + Vector3.Distance(b, m) + Vector3.Distance(m, c) + 10;
        Assert.Equal(total, w.Mover.GetTotalDistance(), 3);

        host.StepUntil(() => w.Events.Count > 0, 100, 0.125f);
        var begin = Assert.Single(w.Events);
        Assert.Equal(MoveEvent.TeleportBegin, begin.Kind);
        // Hidden means the marker's x and z at a height of -1000.
        Assert.Equal(new Vector3(200, -1000, 0), begin.Position);
        Assert.Equal(2f, begin.Time, 3);

        // Exact binary frame times, so the hidden time is used up on the frame it should be.
        // Hidden: it creeps towards the marker far below, and the marker still counts.
        host.Step(10, 0.125f);
        // Ten frames are 1.25 s, in which it rises at most 6.25 units, so it is still near
        // -993.75.
        Assert.True(w.Position.Y < -990f);
        Assert.Equal(Vector3.Distance(w.Position, m) + Vector3.Distance(m, c) + 10, w.Mover.remainDistance, 2);

        host.StepUntil(() => w.Events.Count > 1, 100, 0.125f);
        var end = w.Events[1];
        Assert.Equal(MoveEvent.TeleportEnd, end.Kind);
        Assert.Equal(c, end.Position);
        Assert.Equal(3f, end.Time - begin.Time, 3);
        // Facing the next point at once.
        Assert.True(Vector3.Distance(w.Mover.transform.forward, Vector3.UnitX) < 1e-4f);

        host.StepUntil(() => w.Events.Count > 2, 100, 0.125f);
        Assert.Equal(MoveEvent.Reach, w.Events[2].Kind);
        Assert.Equal(d, w.Events[2].Position);
        Assert.Equal(2f, w.Events[2].Time - end.Time, 3);
    }

    /// <summary>
    /// The marker's height of -2 gives no waiting time. The line also goes straight from its first
    /// point to the marker, so the jump begins inside Go, before any frame.
    /// </summary>
    [Fact]
    public void MarkerWithoutHiddenTimeEndsTheJumpInTheNextFrame()
    {
        using var host = new HeadlessHost();
        Vector3 a = new(0, 0, 0), m = new(500, -2, 0), c = new(5, 0, 5), d = new(5, 0, 6);
        var w = new Walker(1f, a, m, c, d);
        Assert.Equal(MoveEvent.TeleportBegin, Assert.Single(w.Events).Kind);
        host.Step();
        Assert.Equal([MoveEvent.TeleportBegin, MoveEvent.TeleportEnd], w.Events.Select(e => e.Kind));
        Assert.Equal(c, w.Position);
    }

    /// <summary>
    /// A full turn per second is 18 degrees in each 0.05 s frame: 90 after five frames, 162 after
    /// nine and 180 after ten. The tiny speed keeps the walker from getting anywhere meanwhile.
    /// </summary>
    [Fact]
    public void TurnSpeedOfAFullTurnPerSecondFacesBackwardsInHalfASecond()
    {
        using var host = new HeadlessHost();
        var w = new Walker(0.01f, Vector3.Zero, new Vector3(0, 0, -10));
        Assert.True(MathEx.Angle(w.Mover.transform.forward, -Vector3.UnitZ) < 0.01f);
        // Go has already turned it towards the target, so it is set to face the opposite way to
        // make the turn visible.
        w.Mover.transform.rotation = Quaternion.Identity;

        host.Step(5, 0.05f);
        Assert.Equal(90f, MathEx.Angle(w.Mover.transform.forward, -Vector3.UnitZ), 1);
        // For a half turn any perpendicular axis would do; the level forward vector shows that it
        // turns about the vertical one.
        Assert.True(MathF.Abs(w.Mover.transform.forward.Y) < 1e-4f);
        host.Step(4, 0.05f);
        Assert.True(MathEx.Angle(w.Mover.transform.forward, -Vector3.UnitZ) > 10f);
        host.Step(1, 0.05f);
        Assert.True(MathEx.Angle(w.Mover.transform.forward, -Vector3.UnitZ) < 0.5f);
    }

    [Fact]
    public void StopFreezesAndGoRestartsFromTheFirstPoint()
    {
        using var host = new HeadlessHost();
        var w = new Walker(1f, Vector3.Zero, new Vector3(0, 0, 10), new Vector3(10, 0, 10));
        Assert.Equal(20f, w.Mover.remainDistance);
        // Measured from the point with that index: one leg of 10 from the middle, 0 from the last
        // point and 0 for an index past the end.
        Assert.Equal(10f, w.Mover.GetDistanceToEnd(1));
        Assert.Equal(0f, w.Mover.GetDistanceToEnd(2));
        Assert.Equal(0f, w.Mover.GetDistanceToEnd(3));

        host.Step(10, 0.1f);
        w.Mover.Stop();
        var at = w.Position;
        host.Step(10, 0.1f);
        Assert.Equal(at, w.Position);

        // Without arguments it reuses the line from the earlier call, goes back to the first point
        // and restores the full distance, and the next frame moves again.
        w.Mover.Go();
        Assert.Equal(Vector3.Zero, w.Position);
        Assert.Equal(20f, w.Mover.remainDistance);
        host.Step(1, 0.1f);
        Assert.True(w.Position.Z > 0f);
    }
}
