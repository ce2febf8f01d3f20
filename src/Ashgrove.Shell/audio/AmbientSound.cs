using Ashgrove.Engine;
using Ashgrove.Engine.Audio;

namespace Ashgrove.Shell.Audio;

/// <summary>
/// Plays a random clip of <see cref="sounds"/> every <see cref="interval"/> seconds after the
/// previous one ended; the timer stands still while sound is muted.
/// </summary>
public sealed class AmbientSound : Behaviour
{
    public AudioClip[] sounds = [];

    /// <summary>Seconds of silence between two clips.</summary>
    public float interval = 5f;

    /// <summary>The source of draws; tests give a seeded one.</summary>
    [NonSerialized]
    internal Random random = Random.Shared;

    private float lastPlay_;
    private AudioSource? audioSource_;
    private int prevIndex_ = -1;

    protected override void Start()
    {
        audioSource_ = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        audioSource_.playOnAwake = false;
        audioSource_.loop = false;
    }

    protected override void Update()
    {
        if (GameSound.mute) return;
        lastPlay_ += Time.deltaTime;
        if (lastPlay_ <= interval) return;
        var clip = randomClip();
        if (clip == null) return;
        audioSource_?.PlayOneShot(clip);
        // The next clip starts interval seconds after this one ends.
        lastPlay_ = -clip.length;
    }

    /// <summary>A random clip; a repeat of the last one gets one more draw, whose result stands.</summary>
    public AudioClip? randomClip()
    {
        if (sounds == null || sounds.Length == 0) return null;
        int i = random.Next(sounds.Length);
        if (i == prevIndex_) i = random.Next(sounds.Length);
        prevIndex_ = i;
        return sounds[i];
    }
}
