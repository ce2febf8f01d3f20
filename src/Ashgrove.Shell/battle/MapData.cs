using System.Numerics;
using System.Runtime.CompilerServices;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Documents;

namespace Ashgrove.Shell.Battle;

/// <summary>A battle map made in the editor: the paths enemies walk or fly along, and where towers may stand.</summary>
public sealed class MapData : ScriptableObject
{
    /// <summary>Template of a tower foundation, for the scripts.</summary>
    public GameObject? foundation;

    /// <summary>Template of a locked foundation, for the scripts.</summary>
    public GameObject? foundationLock;
    public string sceneName = "";
    public string scenePath = "";

    /// <summary>Ground path, in walking order.</summary>
    public List<Vector3> landLine = new();

    /// <summary>Second ground path; it ends where the ground path ends.</summary>
    public List<Vector3> landBranchLine = new();
    public List<Vector3> airLine = new();
    public List<Vector3> towerGroup = new();

    /// <summary>The path of that type (shared, not copied), or null for an unknown type.</summary>
    public List<Vector3>? GetLine(MapLineType lineType) => lineType switch
    {
        MapLineType.Land => landLine,
        MapLineType.Air => airLine,
        MapLineType.LandBranch => landBranchLine,
        _ => null,
    };

    public Vector3 GetStartPoint(MapLineType lineType)
    {
        var line = GetLine(lineType);
        return line is { Count: > 0 } ? line[0] : Vector3.Zero;
    }

    /// <summary>The last point of the path; the branch shares its end with the ground path.</summary>
    public Vector3 GetEndPoint(MapLineType lineType)
    {
        var line = lineType switch
        {
            MapLineType.Land or MapLineType.LandBranch => landLine,
            MapLineType.Air => airLine,
            _ => null,
        };
        return line is { Count: > 0 } ? line[^1] : Vector3.Zero;
    }

    public Vector3[] GetTowerGroup() => [.. towerGroup];

    public Vector3 GetTowerPos(int index) => index >= 0 && index < towerGroup.Count ? towerGroup[index] : Vector3.Zero;

    // Configuration documents name the class before any code touches it.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterType() => TypeRegistry.Register<MapData>(nameof(MapData));
}
