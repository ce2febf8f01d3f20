/*
 * Defines two update modes with fixed values, 0 and 2.
 */
namespace Ashgrove.Engine.Rendering;

public enum AnimatorUpdateMode
{
    Normal = 0,
    UnscaledTime = 2,
}
