namespace Ashgrove.Engine.Rendering;

/// <summary>Scales each particle by a curve over its life (0 at birth, 1 at death).</summary>
[Serializable]
public sealed class ParticleSystemSizeOverLifetimeModule
{
    public bool enabled;
    public AnimationCurve size = AnimationCurve.Constant(0, 1, 1);
    public float sizeMultiplier = 1f;
}
