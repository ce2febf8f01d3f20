/*
 * Exposes the particle system on the same object as something the frame builder can draw. Matrix,
 * bounds and the has-geometry test go through the cached lookup in particleSystem, so a missing
 * system gives fallbacks instead of an exception.
 */
using System.Numerics;

namespace Ashgrove.Engine.Rendering;

/// <summary>Draws the particles of the <see cref="ParticleSystem"/> on the same object.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    [SerializeField] private ParticleSystemRenderMode renderModeField = ParticleSystemRenderMode.Billboard;
    [SerializeField] private Mesh? meshField;
    [SerializeField] private float lengthScaleField = 2f;
    [SerializeField] private float velocityScaleField;
    private ParticleSystem? system;

    protected override Material DefaultMaterial() => Material.Default("Particles/Standard Unlit", "Default-Particle");

    public ParticleSystemRenderMode renderMode
    {
        get => renderModeField;
        set => renderModeField = value;
    }

    /// <summary>The mesh drawn per particle in <see cref="ParticleSystemRenderMode.Mesh"/> mode.</summary>
    public Mesh? mesh
    {
        get => meshField;
        set => meshField = value;
    }

    public float lengthScale
    {
        get => lengthScaleField;
        set => lengthScaleField = value;
    }

    public float velocityScale
    {
        get => velocityScaleField;
        set => velocityScaleField = value;
    }

    /// <summary>
    /// Looks the component up again when the cache is empty or its system was destroyed; a failed
    /// lookup leaves null, so the next access retries.
    /// </summary>
    public ParticleSystem? particleSystem => system is not null && !system.IsDestroyed ? system : system = GetComponent<ParticleSystem>();

    /// <summary>
    /// Must describe the same space as localBounds, because culling transforms those bounds by this
    /// matrix.
    /// </summary>
    public override Matrix4x4 drawMatrix => particleSystem?.simulationToWorldMatrix ?? transform.localToWorldMatrix;

    public override Bounds localBounds => particleSystem?.simulationBounds ?? default;

    /// <summary>
    /// The pattern also fails on null, so no system means nothing to draw.
    /// </summary>
    internal override bool HasGeometry => particleSystem is { particleCount: > 0 };
}
