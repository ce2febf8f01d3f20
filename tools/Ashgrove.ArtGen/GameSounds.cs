/*
 * Synthesises six mono sample buffers and yields each as WAV bytes with its relative path. Files
 * pairs a length and a noise seed with a formula, and Make runs that formula once per sample,
 * passing the time in seconds and a fresh noise value. The formulas build pitch from Tone or
 * Arpeggio and shape it with Env, except the music, which MusicLoop computes complete.
 */
namespace Ashgrove.ArtGen;

/// <summary>The game's own interface and battle sounds, synthesised: a click, a build thud, coin and win chimes, a defeat fall, and the music loop.</summary>
internal static class GameSounds
{
    private const int Rate = 22050;

    public static IEnumerable<(string Path, byte[] Bytes)> Files()
    {
        yield return ("game/sounds/click.wav", Make(0.06f, 11, (t, n) => (Tone(t, 1320) * 0.5f + n * 0.1f) * Env(t, 0.002f, 0.06f)));
        yield return ("game/sounds/build.wav", Make(0.3f, 12, (t, n) => (Tone(t, 110) * 0.6f + Tone(t, 165) * 0.3f + n * 0.25f) * Env(t, 0.004f, 0.3f)));
        yield return ("game/sounds/coin.wav", Make(0.35f, 13, (t, n) => (t < 0.08f ? Tone(t, 1568) : Tone(t, 2093)) * Env(t, 0.003f, 0.35f) * 0.45f));
        yield return ("game/sounds/win.wav", Make(1.1f, 14, (t, n) => Arpeggio(t, [523.25f, 659.25f, 783.99f, 1046.5f], 0.16f) * Env(t, 0.01f, 1.1f) * 0.45f));
        yield return ("game/sounds/lose.wav", Make(1.0f, 15, (t, n) => Arpeggio(t, [392f, 349.23f, 311.13f, 261.63f], 0.22f) * Env(t, 0.01f, 1.0f) * 0.45f));
        yield return ("game/sounds/music.wav", Make(MusicLoop.Seconds, 16, (t, n) => MusicLoop.Sample(t)));
    }

    private static byte[] Make(float seconds, uint seed, Func<float, float, float> sample)
    {
        var noise = new Noise(seed);
        var samples = new float[(int)(seconds * Rate)];
        // Noise advances once per sample even where a formula ignores it, so each file depends
        // only on its own seed.
        for (int i = 0; i < samples.Length; i++) samples[i] = sample(i / (float)Rate, noise.Signed());
        return WavWriter.Encode(samples, Rate);
    }

    private static float Tone(float t, float f) => MathF.Sin(2 * MathF.PI * f * t);

    // Notes one after another, each held until the next, with a soft second harmonic.
    private static float Arpeggio(float t, float[] notes, float step)
    {
        // The last note holds once the steps run out: with four notes and a step of 0.16, t = 0.5
        // gives index 3, and so does t = 1.0.
        int i = Math.Min(notes.Length - 1, (int)(t / step));
        return Tone(t, notes[i]) * 0.8f + Tone(t, notes[i] * 2) * 0.2f;
    }

    private static float Env(float t, float attack, float length)
    {
        if (t < attack) return t / attack;
        // The floor keeps the division finite when attack equals length; squaring below makes the
        // fall steep at first and gentle at the end.
        float r = 1f - (t - attack) / Math.Max(1e-4f, length - attack);
        return Math.Max(0f, r) * Math.Max(0f, r);
    }
}
