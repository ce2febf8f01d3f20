namespace Ashgrove.Engine.UI;

/// <summary>A generated line: its first character, its height and the y of its top (generation coordinates).</summary>
public struct UILineInfo
{
    public int startCharIdx;
    public float height;
    public float topY;
    public float leading;
}
