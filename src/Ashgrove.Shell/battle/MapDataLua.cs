/*
 * Binds MapData to Lua so that scripts can create a map, query its paths and tower positions, and
 * replace its fields. The lambdas forward to the instance, so lookups keep MapData's own
 * fallbacks, such as Vector3.Zero for an empty path.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Battle;

public static class MapDataLua
{
    /// <summary>
    /// A null written to a list property becomes a new empty list, because GetTowerGroup and
    /// GetTowerPos use towerGroup without a null check; the two template properties do keep null.
    /// GetLine's lambda returns the map's own list, GetTowerGroup's a new array.
    /// </summary>
    public static void Register(LuaState lua) =>
        lua.Class<MapData>("MapData")
            .Base<EngineObject>()
            .Constructor(() => ScriptableObject.CreateInstance<MapData>())
            .Method("GetLine", (MapData m, MapLineType type) => m.GetLine(type))
            .Method("GetStartPoint", (MapData m, MapLineType type) => m.GetStartPoint(type))
            .Method("GetEndPoint", (MapData m, MapLineType type) => m.GetEndPoint(type))
            .Method("GetTowerGroup", (MapData m) => m.GetTowerGroup())
            .Method("GetTowerPos", (MapData m, int index) => m.GetTowerPos(index))
            .Property<GameObject?>("foundation", m => m.foundation, (m, v) => m.foundation = v)
            .Property<GameObject?>("foundationLock", m => m.foundationLock, (m, v) => m.foundationLock = v)
            .Property("sceneName", m => m.sceneName, (m, v) => m.sceneName = v ?? "")
            .Property("scenePath", m => m.scenePath, (m, v) => m.scenePath = v ?? "")
            .Property("landLine", m => m.landLine, (m, v) => m.landLine = v ?? new List<Vector3>())
            .Property("landBranchLine", m => m.landBranchLine, (m, v) => m.landBranchLine = v ?? new List<Vector3>())
            .Property("airLine", m => m.airLine, (m, v) => m.airLine = v ?? new List<Vector3>())
            .Property("towerGroup", m => m.towerGroup, (m, v) => m.towerGroup = v ?? new List<Vector3>());
}
