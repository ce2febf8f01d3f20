/*
 * Binds CanvasGroup to Lua as a UIBehaviour whose four settings (alpha, interactable,
 * blocksRaycasts and ignoreParentGroups) can be read and written, then exposes it so that scripts
 * can name it as a component type.
 */
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class CanvasGroupLua
{
    public static void Register(LuaState lua)
    {
        lua.Class<CanvasGroup>("CanvasGroup")
            .Base<UIBehaviour>()
            .Property("alpha", g => g.alpha, (g, v) => g.alpha = v)
            .Property("interactable", g => g.interactable, (g, v) => g.interactable = v)
            .Property("blocksRaycasts", g => g.blocksRaycasts, (g, v) => g.blocksRaycasts = v)
            .Property("ignoreParentGroups", g => g.ignoreParentGroups, (g, v) => g.ignoreParentGroups = v);
        ScriptTypes.Expose<CanvasGroup>(lua, "CanvasGroup");
    }
}
