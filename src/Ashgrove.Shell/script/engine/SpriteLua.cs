/*
 * Binds Texture, Texture2D and Sprite to Lua, registering Texture before the Texture2D that names
 * it as its base. A script can build a Texture2D, fill its pixels and cut a Sprite from it.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

/// <summary>Sprites and the textures they cut from; scripts read their sizes and make sprites from textures.</summary>
public static class SpriteLua
{
    public static void Register(LuaState lua)
    {
        lua.Class<Texture>("Texture")
            .Base<EngineObject>()
            .Property("width", t => t.width)
            .Property("height", t => t.height);
        // SetPixel and Apply are separate calls, so a script can write many pixels and then call
        // Apply once.
        lua.Class<Texture2D>("Texture2D")
            .Base<Texture>()
            .Constructor((int width, int height) => new Texture2D(width, height))
            .StaticProperty("whiteTexture", () => Texture2D.whiteTexture)
            .Method("GetPixel", (Texture2D t, int x, int y) => t.GetPixel(x, y))
            .Method("SetPixel", (Texture2D t, int x, int y, Color c) => t.SetPixel(x, y, c))
            .Method("Apply", (Texture2D t) => t.Apply());
        // No constructor is registered, so scripts make sprites through Create; the three-argument
        // form leaves pixelsPerUnit to the engine. The properties are read-only, so a different
        // rect or pivot needs a new sprite.
        lua.Class<Sprite>("Sprite")
            .Base<EngineObject>()
            .Static("Create", (Texture2D texture, Rect rect, Vector2 pivot) => Sprite.Create(texture, rect, pivot))
            .Static("Create", (Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit) => Sprite.Create(texture, rect, pivot, pixelsPerUnit))
            .Property("texture", s => s.texture)
            .Property("rect", s => s.rect)
            .Property("pivot", s => s.pivot)
            .Property("pixelsPerUnit", s => s.pixelsPerUnit)
            .Property("border", s => s.border)
            .Property("uv", s => s.uv);
    }
}
