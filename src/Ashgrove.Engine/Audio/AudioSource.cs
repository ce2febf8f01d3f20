/*
 * Tracks playback of one main clip plus any number of overlapping one-shots, and mirrors it to the
 * audio device when there is one. Play and PlayOneShot create a Voice and register the source with
 * AudioSystem; Advance then moves the voices on by the frame's time, loops or ends them, and sends
 * volume and pitch changes. The engine's own clock decides when a sound ends, not the device. A
 * voice whose id is 0 is started by Advance once a backend exists, which is also how voices return
 * after DetachBackend.
 */
namespace Ashgrove.Engine.Audio;

/// <summary>
/// Plays clips. The engine keeps the playback state (see <see cref="AudioSystem"/>), so a machine
/// without a sound device behaves exactly like one with. <see cref="isPlaying"/> is true while
/// the clip or a one-shot plays (a delayed start included) and the source is not paused; a
/// listener pause holds the sound without ending it. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [SerializeField] private AudioClip? clipField;
    [SerializeField] private bool loopField;
    [SerializeField] private float volumeField = 1f;
    [SerializeField] private float pitchField = 1f;
    [SerializeField] private bool muteField;
    [SerializeField] private float spatialBlendField;
    [SerializeField] private int priorityField = 128;
    [SerializeField] private bool playOnAwakeField = true;
    [SerializeField] private bool ignoreListenerPauseField;
    [SerializeField] private bool ignoreListenerVolumeField;

    /// <summary>Distance model values, kept for content and the device; the engine mixes in two dimensions.</summary>
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    public float dopplerLevel = 1f;
    public float spread;
    public float panStereo;

    internal int activeIndex = -1;
    private Voice main;
    private bool mainPlaying;
    /// <summary>
    /// Unscaled seconds before the main clip starts; mainPlaying is already true while this counts
    /// down.
    /// </summary>
    private float delayLeft;
    private bool paused;
    private readonly List<Voice> oneShots = new();

    /// <summary>
    /// A mutable struct: code that changes an entry of oneShots must write the copy back into the
    /// list, or the change is lost.
    /// </summary>
    private struct Voice
    {
        public AudioClip clip;
        public double time;
        public float scale;
        /// <summary>
        /// 0 means not started on a device, and Advance tries again; only ids above 0 receive
        /// device commands.
        /// </summary>
        public int id;
        public float sentVolume;
        public float sentPitch;
        public bool held;
    }

    public AudioClip? clip
    {
        get => clipField;
        set
        {
            if (ReferenceEquals(clipField, value)) return;
            // A new clip ends the old one, as the device cannot swap samples under a voice.
            if (mainPlaying) StopMain();
            clipField = value;
        }
    }

    public bool loop
    {
        get => loopField;
        set => loopField = value;
    }

    public float volume
    {
        get => volumeField;
        set => volumeField = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public float pitch
    {
        get => pitchField;
        set => pitchField = float.IsNaN(value) ? 1f : Math.Clamp(value, -3f, 3f);
    }

    public bool mute
    {
        get => muteField;
        set => muteField = value;
    }

    /// <summary>0 plain two-dimensional sound, 1 fully positioned in the world.</summary>
    public float spatialBlend
    {
        get => spatialBlendField;
        set => spatialBlendField = MathEx.Clamp01(value);
    }

    public int priority
    {
        get => priorityField;
        set => priorityField = Math.Clamp(value, 0, 256);
    }

    public bool playOnAwake
    {
        get => playOnAwakeField;
        set => playOnAwakeField = value;
    }

    public bool ignoreListenerPause
    {
        get => ignoreListenerPauseField;
        set => ignoreListenerPauseField = value;
    }

    public bool ignoreListenerVolume
    {
        get => ignoreListenerVolumeField;
        set => ignoreListenerVolumeField = value;
    }

    public bool isPlaying => !paused && (mainPlaying || oneShots.Count > 0);

    /// <summary>Seconds into the clip.</summary>
    public float time
    {
        get => mainPlaying || paused ? (float)main.time : 0f;
        set
        {
            if (clipField == null) return;
            double t = Math.Clamp(value, 0f, clipField.length);
            main.time = t;
            // During a delay or without a device the id is 0; the stored time is then used when
            // StartOnDevice runs.
            if (mainPlaying && main.id > 0) AudioSystem.backend?.SeekVoice(main.id, (float)t);
        }
    }

    /// <summary>Sample frames into the clip.</summary>
    public int timeSamples
    {
        get => clipField == null ? 0 : (int)(time * clipField.frequency);
        set
        {
            // The time setter clamps the result to the clip; frame 22050 at 44100 Hz becomes 0.5
            // seconds.
            if (clipField != null) time = (float)value / clipField.frequency;
        }
    }

    internal bool HasActivity => mainPlaying || oneShots.Count > 0;

    private bool HeldByListener => AudioListener.pause && !ignoreListenerPauseField;

    public void Play() => Play(0f);

    /// <summary>Plays the clip from the start after <paramref name="delay"/> seconds of unscaled time.</summary>
    public void PlayDelayed(float delay) => Play(Math.Max(0f, delay));

    private void Play(float delay)
    {
        if (!CanPlay() || clipField == null) return;
        if (mainPlaying) StopMain();
        paused = false;
        main = new Voice { clip = clipField, time = 0, scale = 1f };
        mainPlaying = true;
        delayLeft = delay;
        AudioSystem.Track(this);
        // A delayed start is left to Advance, which starts the voice when delayLeft runs out.
        if (delay <= 0f) StartOnDevice(ref main, loopField);
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once over whatever this source plays, at <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip == null)
        {
            Log.Warning("AudioSource.PlayOneShot was called with a null AudioClip");
            return;
        }
        if (!CanPlay()) return;
        var v = new Voice { clip = oneShotClip, time = 0, scale = Math.Max(0f, volumeScale) };
        StartOnDevice(ref v, false);
        // Added after the start because the list stores a copy, which must hold the device id.
        oneShots.Add(v);
        AudioSystem.Track(this);
    }

    /// <summary>Ends the clip and every one-shot.</summary>
    public void Stop()
    {
        if (mainPlaying) StopMain();
        StopOneShots();
        // PlayOneShot does not clear this flag, so a pause left over would hold later one-shots.
        paused = false;
        AudioSystem.Untrack(this);
    }

    public void Pause()
    {
        if (paused || !HasActivity) return;
        paused = true;
        SetHeld(true);
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        // While the listener still holds the source, voices stay paused; Advance resumes them once
        // that ends.
        if (!HeldByListener) SetHeld(false);
    }

    private bool CanPlay()
    {
        if (isActiveAndEnabled) return true;
        Log.Warning("Can not play a disabled audio source");
        return false;
    }

    /// <summary>One frame of playback: <paramref name="dt"/> seconds of unscaled time.</summary>
    internal void Advance(float dt)
    {
        // Checked on every call because AudioListener.pause can change without notice to the
        // source. While held, positions and the start delay stand still.
        bool held = paused || HeldByListener;
        SetHeld(held);
        if (held) return;
        var backend = AudioSystem.backend;
        // A negative pitch counts as 0 here, so the position stands still instead of running
        // backwards.
        double step = dt * Math.Max(0f, pitchField);
        if (mainPlaying)
        {
            double move = step;
            if (delayLeft > 0f)
            {
                float used = Math.Min(delayLeft, dt);
                delayLeft -= used;
                // The delay ignores pitch; only the rest of the frame moves the clip. With
                // delayLeft 0.01, dt 0.03 and pitch 2, the move is 0.02 * 2 = 0.04 seconds.
                move = (dt - used) * Math.Max(0f, pitchField);
                if (delayLeft <= 0f) StartOnDevice(ref main, loopField);
            }
            if (delayLeft <= 0f)
            {
                if (backend != null && main.id == 0) StartOnDevice(ref main, loopField);
                main.time += move;
                double len = main.clip.length;
                if (main.time >= len)
                {
                    // The remainder keeps the overshoot: 2.1 seconds in a 2-second clip continues
                    // at 0.1. A clip of zero length ends even when looping, as a remainder by 0
                    // would be NaN.
                    if (loopField && len > 0) main.time %= len;
                    else StopMain();
                }
                if (mainPlaying) Sync(ref main, backend);
            }
        }
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var v = oneShots[i];
            if (backend != null && v.id == 0) StartOnDevice(ref v, false);
            v.time += step;
            if (v.time >= v.clip.length)
            {
                if (v.id > 0) backend?.StopVoice(v.id);
                oneShots.RemoveAt(i);
                continue;
            }
            Sync(ref v, backend);
            oneShots[i] = v;
        }
    }

    /// <summary>
    /// Mute gives volume 0 but lets playback run on. Otherwise the factors multiply: volume 0.5,
    /// scale 0.8 and listener 0.5 give 0.2.
    /// </summary>
    private float EffectiveVolume(float scale) =>
        muteField ? 0f : volumeField * scale * (ignoreListenerVolumeField ? 1f : AudioListener.volume);

    /// <summary>
    /// Starts the voice at its stored time and writes the device id into the caller's variable.
    /// Without a backend it changes nothing, so an id of 0 stays 0 and Advance tries again.
    /// </summary>
    private void StartOnDevice(ref Voice v, bool looping)
    {
        var backend = AudioSystem.backend;
        if (backend == null || v.clip == null) return;
        AudioSystem.EnsureUploaded(v.clip);
        v.sentVolume = EffectiveVolume(v.scale);
        v.sentPitch = pitchField;
        v.id = backend.StartVoice(v.clip, (float)v.time, looping, v.sentVolume, v.sentPitch);
        v.held = false;
    }

    /// <summary>
    /// Compares with the last sent values, so changes of mute and listener volume reach the device
    /// here without their setters having to send anything.
    /// </summary>
    private void Sync(ref Voice v, IAudioBackend? backend)
    {
        if (backend == null || v.id <= 0) return;
        float vol = EffectiveVolume(v.scale);
        if (vol != v.sentVolume)
        {
            backend.SetVoiceVolume(v.id, vol);
            v.sentVolume = vol;
        }
        if (pitchField != v.sentPitch)
        {
            backend.SetVoicePitch(v.id, pitchField);
            v.sentPitch = pitchField;
        }
    }

    // Tells the device that voices are held (paused) or go on; only changes are sent.
    private void SetHeld(bool held)
    {
        var backend = AudioSystem.backend;
        if (backend == null) return;
        if (mainPlaying && main.id > 0 && main.held != held)
        {
            if (held) backend.PauseVoice(main.id);
            else backend.ResumeVoice(main.id);
            main.held = held;
        }
        for (int i = 0; i < oneShots.Count; i++)
        {
            var v = oneShots[i];
            if (v.id <= 0 || v.held == held) continue;
            if (held) backend.PauseVoice(v.id);
            else backend.ResumeVoice(v.id);
            v.held = held;
            oneShots[i] = v;
        }
    }

    /// <summary>
    /// Ends the main voice only. Clearing main resets its id to 0, so no later command reaches the
    /// ended voice; one-shots, the paused flag and tracking are left to the caller.
    /// </summary>
    private void StopMain()
    {
        if (main.id > 0) AudioSystem.backend?.StopVoice(main.id);
        main = default;
        mainPlaying = false;
        delayLeft = 0f;
    }

    private void StopOneShots()
    {
        var backend = AudioSystem.backend;
        foreach (var v in oneShots)
        {
            if (v.id > 0) backend?.StopVoice(v.id);
        }
        oneShots.Clear();
    }

    /// <summary>Forgets the device's voices (it is being replaced); they restart on the next device at their positions.</summary>
    internal void DetachBackend(IAudioBackend? old)
    {
        if (main.id > 0) old?.StopVoice(main.id);
        // Id 0 makes Advance start the voice on the next device; time, mainPlaying and delayLeft
        // are kept, so playback goes on from the same place.
        main.id = 0;
        main.held = false;
        for (int i = 0; i < oneShots.Count; i++)
        {
            var v = oneShots[i];
            if (v.id > 0) old?.StopVoice(v.id);
            v.id = 0;
            v.held = false;
            oneShots[i] = v;
        }
    }

    /// <summary>
    /// Play starts from the beginning, so with playOnAwake set, disabling and enabling the source
    /// again restarts the clip.
    /// </summary>
    protected internal override void OnEnable()
    {
        if (playOnAwakeField && clipField != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}
