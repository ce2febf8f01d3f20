/*
 * Adds From, with or without the relative flag, to the Tween members; the value-specific tweener
 * bindings build on this class.
 */
using Ashgrove.Engine.Tweening;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Library;

public static class TweenerLua
{
    public static void Register(LuaState lua) =>
        lua.Class<Tweener>("Tweener")
            .Base<Tween>()
            .Method("From", (Tweener t) => t.From())
            .Method("From", (Tweener t, bool isRelative) => t.From(isRelative));
}
