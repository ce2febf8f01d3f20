namespace Ashgrove.Engine.Rendering;

public enum LineAlignment
{
    /// <summary>The strip turns to face the camera.</summary>
    View = 0,

    /// <summary>The strip lies in the object's x-y plane.</summary>
    TransformZ = 1,
}
