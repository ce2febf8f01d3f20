namespace Ashgrove.ArtGen;

/// <summary>
/// The menu and battle music: eight bars at 100 beats a minute over C, G, Am and F, a soft pad,
/// a plucked bass, an arpeggio in eighths and a bell melody. Every note ends inside its own slot,
/// so the last sample runs into the first without a click when the track loops.
/// </summary>
internal static class MusicLoop
{
    private const float Beat = 0.6f;
    private const int BeatsPerBar = 4;
    private const int Bars = 8;

    public const float Seconds = Beat * BeatsPerBar * Bars;

    // Chord roots by bar, as MIDI notes, each with its triad above.
    private static readonly int[] Roots = [48, 55, 57, 53, 48, 55, 53, 55];
    private static readonly int[][] Triads = [[60, 64, 67], [59, 62, 67], [60, 64, 69], [60, 65, 69], [60, 64, 67], [59, 62, 67], [60, 65, 69], [59, 62, 67]];

    // The melody, one note a beat (0: rest).
    private static readonly int[] Melody =
    [
        72, 0, 76, 79, 74, 0, 71, 74, 72, 76, 0, 72, 69, 72, 77, 0,
        79, 0, 76, 72, 74, 76, 74, 0, 77, 76, 74, 72, 74, 0, 71, 0,
    ];

    public static float Sample(float t)
    {
        float beatPos = t / Beat;
        int beat = Math.Min(BeatsPerBar * Bars - 1, (int)beatPos);
        int bar = beat / BeatsPerBar;
        float inBar = t - bar * BeatsPerBar * Beat;
        float inBeat = t - beat * Beat;

        float pad = 0;
        foreach (int note in Triads[bar]) pad += Sine(t, Hz(note)) + 0.3f * Sine(t, Hz(note) * 2);
        pad *= Swell(inBar, BeatsPerBar * Beat) * 0.07f;

        // Bass on the first and third beats.
        float half = 2 * Beat;
        float inHalf = inBar % half;
        float bass = Triangle(t, Hz(Roots[bar] - 12)) * Pluck(inHalf, half, 5f) * 0.28f;

        // Arpeggio: chord tones up and down in eighths.
        float eighth = Beat / 2;
        int step = (int)(inBar / eighth);
        int[] order = [0, 1, 2, 1, 0, 1, 2, 1];
        float arp = Sine(t, Hz(Triads[bar][order[step % order.Length]] + 12)) * Pluck(inBar - step * eighth, eighth, 9f) * 0.09f;

        int m = Melody[beat];
        float bell = m == 0 ? 0 : (Sine(t, Hz(m)) * 0.7f + Sine(t, Hz(m) * 3) * 0.12f) * Pluck(inBeat, Beat, 4f) * 0.22f;

        return Math.Clamp(pad + bass + arp + bell, -1f, 1f);
    }

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static float Sine(float t, float f) => MathF.Sin(2 * MathF.PI * f * t);

    private static float Triangle(float t, float f)
    {
        float p = t * f % 1f;
        return 4f * MathF.Abs(p - 0.5f) - 1f;
    }

    // A quick rise, an exponential fall, and a short fade to zero before the slot ends.
    private static float Pluck(float x, float slot, float decay)
    {
        if (x < 0 || x >= slot) return 0;
        float rise = Math.Min(1f, x / 0.008f);
        float tail = Math.Min(1f, (slot - x) / 0.03f);
        return rise * MathF.Exp(-decay * x) * tail;
    }

    // Fades in and out across the bar, so neighbouring chords hand over smoothly.
    private static float Swell(float x, float slot)
    {
        float edge = 0.25f * slot;
        return Math.Min(1f, Math.Min(x / edge, (slot - x) / edge)) * 0.6f + 0.4f * MathF.Sin(MathF.PI * x / slot);
    }
}
