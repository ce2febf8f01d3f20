namespace Ashgrove.Engine.Rendering;

/// <summary>Tints each particle by a gradient over its life (0 at birth, 1 at death).</summary>
[Serializable]
public sealed class ParticleSystemColorOverLifetimeModule
{
    public bool enabled;
    public Gradient color = new();
}
