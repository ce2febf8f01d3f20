namespace Ashgrove.Engine.Rendering;

/// <summary>How long a particle system runs and what its particles start with.</summary>
[Serializable]
public sealed class ParticleSystemMainModule
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 5f;
    public bool loop = true;
    public bool prewarm;
    public MinMaxCurve startDelay = 0f;
    public MinMaxCurve startLifetime = 5f;
    public MinMaxCurve startSpeed = 5f;
    public MinMaxCurve startSize = 1f;

    /// <summary>Degrees.</summary>
    public MinMaxCurve startRotation = 0f;
    public MinMaxGradient startColor = Color.white;

    /// <summary>Multiplies the world's gravity (0, -9.81, 0).</summary>
    public MinMaxCurve gravityModifier = 0f;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    public float simulationSpeed = 1f;

    /// <summary>Runs on the unscaled clock, so a time scale of 0 does not freeze the particles.</summary>
    public bool useUnscaledTime;
    public bool playOnAwake = true;
    public int maxParticles = 1000;
}
