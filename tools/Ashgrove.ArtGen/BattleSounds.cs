namespace Ashgrove.ArtGen;

/// <summary>The battle demo's sounds, synthesised: shots, a cannon, a beam hum, impacts and a leak.</summary>
internal static class BattleSounds
{
    private const int Rate = 22050;

    public static IEnumerable<(string Path, byte[] Bytes)> Files()
    {
        yield return ("battle/sounds/arrow_fire.wav", Make(0.12f, 1, (t, n) => Sweep(t, 1800, 600, 0.12f) * Env(t, 0.005f, 0.12f) * 0.5f + n * Env(t, 0.002f, 0.05f) * 0.2f));
        yield return ("battle/sounds/cannon_fire.wav", Make(0.35f, 2, (t, n) => (Sweep(t, 160, 50, 0.35f) * 0.8f + n * 0.5f) * Env(t, 0.004f, 0.35f)));
        yield return ("battle/sounds/beam_hum.wav", Make(0.5f, 3, (t, n) => (MathF.Sin(2 * MathF.PI * 220 * t) * 0.4f + MathF.Sin(2 * MathF.PI * 443 * t) * 0.2f) * Env(t, 0.03f, 0.5f)));
        yield return ("battle/sounds/hit.wav", Make(0.15f, 4, (t, n) => n * Env(t, 0.001f, 0.15f) * 0.6f));
        yield return ("battle/sounds/leak.wav", Make(0.6f, 5, (t, n) => Sweep(t, 660, 220, 0.6f) * Env(t, 0.01f, 0.6f) * 0.5f));
    }

    private static byte[] Make(float seconds, uint seed, Func<float, float, float> sample)
    {
        var noise = new Noise(seed);
        var samples = new float[(int)(seconds * Rate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = sample(i / (float)Rate, noise.Signed());
        return WavWriter.Encode(samples, Rate);
    }

    // A sine whose pitch glides from f0 to f1 over the length (phase integrated, so no clicks).
    private static float Sweep(float t, float f0, float f1, float length)
    {
        float k = (f1 - f0) / length;
        return MathF.Sin(2 * MathF.PI * (f0 * t + 0.5f * k * t * t));
    }

    // A short attack, then a fall to silence at the end.
    private static float Env(float t, float attack, float length)
    {
        if (t < attack) return t / attack;
        float r = 1f - (t - attack) / Math.Max(1e-4f, length - attack);
        return Math.Max(0f, r) * Math.Max(0f, r);
    }
}
