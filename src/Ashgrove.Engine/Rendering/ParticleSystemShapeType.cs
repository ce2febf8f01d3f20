/*
 * Selects the emission shape; the values have gaps, so don't index by them.
 */
namespace Ashgrove.Engine.Rendering;

public enum ParticleSystemShapeType
{
    Sphere = 0,
    Cone = 4,
    Box = 5,
    Circle = 10,
}
