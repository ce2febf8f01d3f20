using System.Numerics;

namespace Ashgrove.Engine.UI;

/// <summary>A generated character: the pen position on its baseline and its advance (generation coordinates).</summary>
public struct UICharInfo
{
    public Vector2 cursorPos;
    public float charWidth;
}
