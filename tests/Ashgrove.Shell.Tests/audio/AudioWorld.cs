/*
 * Sets up what the sound manager tests share: an engine with resources, a container for sound
 * objects, and real clip files for them to play. The constructor starts the resource system and
 * then gives the manager its container. AddSound writes a clip and a configuration that names it,
 * and returns the path to register. Sounds later reads the container to show which objects the
 * manager has made.
 */
using Ashgrove.Engine;
using Ashgrove.Shell.Audio;
using Ashgrove.Shell.Tests.Resource;

namespace Ashgrove.Shell.Tests.Audio;

/// <summary>
/// A headless engine with a started resource system whose built-in resources hold sound
/// configurations, and a "Sounds" container handed to the sound manager.
/// </summary>
internal sealed class AudioWorld : IDisposable
{
    public AudioWorld()
    {
        World = new XResWorld();
        World.Start();
        Container = new GameObject("Sounds").transform;
        // Sounds looks only under this container, so objects the manager placed elsewhere would go
        // unseen.
        AudioManager.Instance.objectContainer = Container;
    }

    public XResWorld World { get; }

    public Transform Container { get; }

    /// <summary>Writes a mono 16-bit clip of <paramref name="seconds"/> and a configuration playing it.</summary>
    public string AddSound(string name, float seconds, bool loop = false, AudioConfig.VolumeType volume = AudioConfig.VolumeType.NORMAL)
    {
        // The configuration refers to the clip by a path without an extension; only the file on
        // disk carries .wav.
        var clipPath = $"sounds/{name}_clip";
        var file = Path.Combine(World.Builtin, clipPath + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, Wav(seconds));
        var res = $"sounds/{name}";
        // The two dollar signs make single braces plain JSON text and double braces the inserted
        // values.
        World.WriteBuiltin(res + ".asset", $$"""
            { "type": "AudioConfig",
              "fields": { "clip": { "asset": "{{clipPath}}" }, "loop": {{(loop ? "true" : "false")}}, "volume": "{{volume}}" } }
            """);
        return res;
    }

    /// <summary>The sound objects under the container, alive ones only.</summary>
    public Ashgrove.Shell.Audio.Audio[] Sounds() =>
        [.. Container.Children.Where(t => !t.gameObject.IsDestroyed && !t.gameObject.IsDestroyPending).Select(t => t.GetComponent<Ashgrove.Shell.Audio.Audio>()!)];

    public void StepUntil(Func<bool> condition) => World.StepUntil(condition);

    /// <summary>
    /// The default frame is 1/60 s, so Step(70) advances about 1.17 s.
    /// </summary>
    public void Step(int frames = 1, float dt = 1f / 60f) => World.Host.Step(frames, dt);

    public void Dispose() => World.Dispose();

    private static byte[] Wav(float seconds)
    {
        const int rate = 8000;
        int samples = (int)(seconds * rate);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The u8 literals are written as bare bytes. Writing a string would put a length in front
        // and spoil the header.
        w.Write("RIFF"u8);
        // The size counts what follows this field: 36 header bytes plus 2 per sample. For 0.5 s
        // that is 4000 samples and 8036 bytes.
        w.Write(36 + samples * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        // The casts to short choose the two-byte overload; a plain int would write four bytes and
        // shift the fields after it.
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        for (int i = 0; i < samples; i++) w.Write((short)(i % 100 * 100));
        w.Flush();
        return ms.ToArray();
    }
}
