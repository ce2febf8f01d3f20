/*
 * Lists the wrap settings a texture can carry; Texture starts with Clamp.
 */
namespace Ashgrove.Engine.Assets;

public enum TextureWrapMode
{
    Repeat = 0,
    Clamp = 1,
}
