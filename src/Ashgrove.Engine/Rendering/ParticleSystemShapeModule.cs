using System.Numerics;

namespace Ashgrove.Engine.Rendering;

/// <summary>
/// Where particles are born and which way they fly, in the system's local space. A cone opens
/// along +z from a disc of <see cref="radius"/> in the x-y plane; a circle lies in the x-y plane
/// and throws outwards; a box throws along +z; a sphere throws outwards.
/// </summary>
[Serializable]
public sealed class ParticleSystemShapeModule
{
    public bool enabled = true;
    public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;

    /// <summary>Degrees between the cone's axis and its rim.</summary>
    public float angle = 25f;
    public float radius = 1f;

    /// <summary>0 emits from the surface or rim only, 1 from the whole volume or area.</summary>
    public float radiusThickness = 1f;

    /// <summary>Size of the box shape (also scales other shapes).</summary>
    public Vector3 scale = Vector3.One;
    public Vector3 position;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 rotation;
}
