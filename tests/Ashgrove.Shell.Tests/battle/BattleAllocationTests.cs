/*
 * Checks that movement and aiming allocate no managed memory once they are running. It sets up 30
 * walkers and 8 towers aiming at some of them, lets ten frames pass, then compares the thread's
 * allocation counter before and after five more.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Shell.Battle;

namespace Ashgrove.Shell.Tests.Battle;

public class BattleAllocationTests
{
    [Fact]
    public void SteadyMovementAndAimingAllocateNothing()
    {
        using var host = new HeadlessHost();
        var map = ScriptableObject.CreateInstance<MapData>();
        // The path zigzags in 39 legs of about 7.07, about 276 in all, so no walker finishes
        // during the test.
        for (int i = 0; i < 40; i++) map.landLine.Add(new Vector3(i % 2 * 5, 0, i * 5));
        var movers = new List<EntityMovement>();
        for (int i = 0; i < 30; i++)
        {
            var m = new GameObject("enemy" + i).AddComponent<EntityMovement>();
            m.speed = 2 + i * 0.1f;
            m.Go(MapLineType.Land, map, _ => { });
            movers.Add(m);
        }
        for (int i = 0; i < 8; i++)
        {
            var sight = new GameObject("tower" + i).AddComponent<TowerGunsight>();
            sight.transform.position = new Vector3(10, 0, i * 20);
            sight.yLimit = 1f;
            sight.Aim(movers[i * 3].transform);
        }
        // The first frames may allocate for one-time work such as compiling methods, so they run
        // before the count.
        host.Step(10, 0.05f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(5, 0.05f);
        // The difference is taken before any assertion, since assertions may allocate too.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the walkers really moved, as a count of zero would also come from frames that
        // did nothing.
        Assert.All(movers, m => Assert.True(m.remainDistance < m.GetTotalDistance()));
    }
}
