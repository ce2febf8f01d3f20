/*
 * Binds SpriteRenderer to Lua on top of Renderer, adding writable sprite, color, flip and size
 * properties to the material and sorting members of that base, then passes it to
 * ScriptTypes.Expose.
 */
using Ashgrove.Engine.Rendering;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class SpriteRendererLua
{
    public static void Register(LuaState lua)
    {
        lua.Class<SpriteRenderer>("SpriteRenderer")
            .Base<Renderer>()
            .Property("sprite", r => r.sprite, (r, v) => r.sprite = v)
            .Property("color", r => r.color, (r, v) => r.color = v)
            .Property("flipX", r => r.flipX, (r, v) => r.flipX = v)
            .Property("flipY", r => r.flipY, (r, v) => r.flipY = v)
            .Property("size", r => r.size, (r, v) => r.size = v);
        ScriptTypes.Expose<SpriteRenderer>(lua, "SpriteRenderer");
    }
}
