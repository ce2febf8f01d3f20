namespace Ashgrove.Engine.Rendering;

/// <summary>A number of particles emitted at once, at a time of the cycle, repeated <see cref="cycleCount"/> times.</summary>
[Serializable]
public struct ParticleSystemBurst
{
    public float time;
    public MinMaxCurve count;
    public int cycleCount;
    public float repeatInterval;

    /// <summary>Chance (0..1) that each cycle of the burst happens.</summary>
    public float probability;

    public ParticleSystemBurst(float time, float count, int cycleCount = 1, float repeatInterval = 0.01f)
    {
        this.time = time;
        this.count = count;
        this.cycleCount = cycleCount;
        this.repeatInterval = repeatInterval;
        probability = 1f;
    }
}
