/*
 * Tests the lookups of MapData: path lines by type, their start and end points, and tower
 * positions. Most checks use the small map built by Map; the last test reads a map from a JSON
 * document through the resource system, to show that the same lookups work on loaded data. Unknown
 * types and indexes must answer null or zero instead of throwing.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Shell.Battle;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Tests.Resource;

namespace Ashgrove.Shell.Tests.Battle;

public class MapDataTests
{
    /// <summary>
    /// The path points all differ, so a lookup that picks the wrong line or the wrong end cannot
    /// pass by chance.
    /// </summary>
    private static readonly Vector3 A = new(1, 0, 0), B = new(2, 0, 0), F1 = new(5, 5, 0), F2 = new(6, 6, 0), T = new(9, 0, 9);

    private static MapData Map()
    {
        var map = ScriptableObject.CreateInstance<MapData>();
        map.landLine = [A, B];
        map.airLine = [F1, F2];
        // The branch holds one point that is not the end of the ground path, which lets the test
        // tell whose end is returned.
        map.landBranchLine = [T];
        map.towerGroup = [T, A];
        return map;
    }

    [Fact]
    public void LinesAndTheirEndsByType()
    {
        using var host = new HeadlessHost();
        var map = Map();
        Assert.Same(map.landLine, map.GetLine(MapLineType.Land));
        Assert.Same(map.airLine, map.GetLine(MapLineType.Air));
        Assert.Same(map.landBranchLine, map.GetLine(MapLineType.LandBranch));
        // An undefined type has no line, and its start and end points fall back to zero.
        Assert.Null(map.GetLine((MapLineType)7));

        Assert.Equal(A, map.GetStartPoint(MapLineType.Land));
        Assert.Equal(T, map.GetStartPoint(MapLineType.LandBranch));
        Assert.Equal(F1, map.GetStartPoint(MapLineType.Air));
        Assert.Equal(Vector3.Zero, map.GetStartPoint((MapLineType)(-1)));

        // The branch ends where the ground path ends.
        Assert.Equal(B, map.GetEndPoint(MapLineType.Land));
        Assert.Equal(B, map.GetEndPoint(MapLineType.LandBranch));
        Assert.Equal(F2, map.GetEndPoint(MapLineType.Air));
        Assert.Equal(Vector3.Zero, map.GetEndPoint((MapLineType)3));
    }

    [Fact]
    public void EmptyLinesAndTowerLookupsAnswerZero()
    {
        using var host = new HeadlessHost();
        var map = ScriptableObject.CreateInstance<MapData>();
        Assert.Empty(map.landLine);
        Assert.Equal(Vector3.Zero, map.GetStartPoint(MapLineType.Air));
        // The branch takes its end from the ground line, which is empty here as well, so the
        // answer is zero.
        Assert.Equal(Vector3.Zero, map.GetEndPoint(MapLineType.LandBranch));

        map = Map();
        var towers = map.GetTowerGroup();
        Assert.Equal([T, A], towers);
        // Overwrites the returned group; the map must still answer T, so callers get a copy they
        // may change.
        towers[0] = Vector3.One;
        Assert.Equal(T, map.GetTowerPos(0));
        Assert.Equal(A, map.GetTowerPos(1));
        // Index 2 is one past the two towers and -1 is below the range; both give zero.
        Assert.Equal(Vector3.Zero, map.GetTowerPos(2));
        Assert.Equal(Vector3.Zero, map.GetTowerPos(-1));
    }

    [Fact]
    public void LoadsFromAConfigurationDocument()
    {
        using var world = new XResWorld();
        world.Start();
        world.WriteBuiltin("maps/level1.asset", """
            { "type": "MapData",
              "fields": { "sceneName": "Level1", "scenePath": "scenes/level1",
                          "landLine": [[0, 0, 0], [0, 0, 10]], "airLine": [[0, 5, 0]], "towerGroup": [[3, 0, 3]] } }
            """);
        // Loaded by the path without its ".asset" ending.
        var map = XRes.LoadSync<MapData>("maps/level1");
        Assert.NotNull(map);
        Assert.Equal("Level1", map!.sceneName);
        // The document names no branch line, yet the branch end is known because it comes from the
        // ground line's last point.
        Assert.Equal(new Vector3(0, 0, 10), map.GetEndPoint(MapLineType.LandBranch));
        Assert.Equal(new Vector3(0, 5, 0), map.GetStartPoint(MapLineType.Air));
        // A field left out of the document stays an empty list, not null.
        Assert.Empty(map.landBranchLine);
        Assert.Equal(new Vector3(3, 0, 3), map.GetTowerPos(0));
    }
}
