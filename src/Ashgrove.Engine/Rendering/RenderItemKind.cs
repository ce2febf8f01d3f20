/*
 * Tags a render item by its renderer's type; Other covers unmatched types.
 */
namespace Ashgrove.Engine.Rendering;

public enum RenderItemKind
{
    Mesh = 0,
    Sprite = 1,
    Particles = 2,
    Line = 3,
    Other = 4,
}
