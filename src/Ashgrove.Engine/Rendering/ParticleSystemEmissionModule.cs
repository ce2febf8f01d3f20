namespace Ashgrove.Engine.Rendering;

/// <summary>When particles are born: a steady rate and bursts.</summary>
[Serializable]
public sealed class ParticleSystemEmissionModule
{
    public bool enabled = true;

    /// <summary>Particles per second.</summary>
    public MinMaxCurve rateOverTime = 10f;
    public ParticleSystemBurst[] bursts = [];

    public int burstCount => bursts.Length;

    public void SetBursts(ParticleSystemBurst[] value) => bursts = (ParticleSystemBurst[])value.Clone();

    public ParticleSystemBurst GetBurst(int index) => bursts[index];

    public void SetBurst(int index, ParticleSystemBurst burst) => bursts[index] = burst;
}
