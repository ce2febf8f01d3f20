using System.Numerics;

namespace Ashgrove.Engine.UI;

/// <summary>A vertex ready to draw: screen pixels (origin bottom-left), final colour (canvas-group alpha included) and texture coordinates.</summary>
public struct UIDrawVertex
{
    public Vector2 position;
    public Color32 color;
    public Vector2 uv;
}
