/*
 * Registers the TextAnchor enum so that scripts can name its values.
 */
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class TextAnchorLua
{
    public static void Register(LuaState lua) => lua.Enum<TextAnchor>("TextAnchor");
}
