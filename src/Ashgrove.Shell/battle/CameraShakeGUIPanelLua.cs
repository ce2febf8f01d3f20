using Ashgrove.Engine;
using Ashgrove.Lua;
using Ashgrove.Shell.Script;

namespace Ashgrove.Shell.Battle;

/// <summary>A demo scene's tool, registered by the demo script host only: the game's registration lists do not carry it.</summary>
public static class CameraShakeGUIPanelLua
{
    public static void Register(LuaState lua)
    {
        lua.Class<CameraShakeGUIPanel>("CameraShakeGUIPanel")
            .Base<MonoBehaviour>()
            .Property("rect", p => p.rect, (p, v) => p.rect = v)
            .Property("title", p => p.title, (p, v) => p.title = v ?? "")
            .Property("buttonText", p => p.buttonText, (p, v) => p.buttonText = v ?? "")
            .Property("clicks", p => p.clicks)
            .WriteOnly("onClick", (CameraShakeGUIPanel p, Action? handler) => p.onClick = handler);
        ScriptTypes.Expose<CameraShakeGUIPanel>(lua, "CameraShakeGUIPanel");
    }
}
