/*
 * Binds GridLayoutGroup to Lua on top of LayoutGroup, which supplies padding, alignment and the
 * computed sizes. Register adds the nested enums under dotted names before the class, then passes
 * the type to ScriptTypes.Expose. The grid properties each have a getter and a setter that go
 * straight to the component.
 */
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class GridLayoutGroupLua
{
    public static void Register(LuaState lua)
    {
        lua.Enum<GridLayoutGroup.Corner>("GridLayoutGroup.Corner");
        lua.Enum<GridLayoutGroup.Axis>("GridLayoutGroup.Axis");
        lua.Enum<GridLayoutGroup.Constraint>("GridLayoutGroup.Constraint");
        lua.Class<GridLayoutGroup>("GridLayoutGroup")
            .Base<LayoutGroup>()
            .Property("startCorner", g => g.startCorner, (g, v) => g.startCorner = v)
            .Property("startAxis", g => g.startAxis, (g, v) => g.startAxis = v)
            .Property("cellSize", g => g.cellSize, (g, v) => g.cellSize = v)
            .Property("spacing", g => g.spacing, (g, v) => g.spacing = v)
            .Property("constraint", g => g.constraint, (g, v) => g.constraint = v)
            .Property("constraintCount", g => g.constraintCount, (g, v) => g.constraintCount = v);
        ScriptTypes.Expose<GridLayoutGroup>(lua, "GridLayoutGroup");
    }
}
