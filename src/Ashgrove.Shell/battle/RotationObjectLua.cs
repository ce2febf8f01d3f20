/*
 * Binds the spin wheel to Lua: a script supplies list and pointer, sets onRotateCompleted and
 * calls Rotate; the component's Update then turns the pointer and invokes the callback after the
 * last step.
 */
using Ashgrove.Engine;
using Ashgrove.Lua;
using Ashgrove.Shell.Script;

namespace Ashgrove.Shell.Battle;

public static class RotationObjectLua
{
    public static void Register(LuaState lua)
    {
        // A null list is stored as an empty one, since HideFocus and ShowFocus go through it
        // unchecked.
        lua.Class<RotationObject>("RotationObject")
            .Base<Behaviour>()
            .Method("Reset", (RotationObject r) => r.Reset())
            .Method("HideFocus", (RotationObject r) => r.HideFocus())
            .Method("Rotate", (RotationObject r, int angle, float sec) => r.Rotate(angle, sec))
            .Property("list", r => r.list, (r, v) => r.list = v ?? new List<GameObject>())
            .Property<GameObject?>("pointer", r => r.pointer, (r, v) => r.pointer = v)
            .Property("slotCount", r => r.slotCount, (r, v) => r.slotCount = v)
            .WriteOnly("onRotateCompleted", (RotationObject r, Action? callback) => r.onRotateCompleted = callback);
        ScriptTypes.Expose<RotationObject>(lua, "RotationObject");
    }
}
