using Ashgrove.Engine;
using Ashgrove.Engine.Audio;

namespace Ashgrove.Shell.Audio;

/// <summary>
/// Plays the sound of <see cref="config"/> on the object's source and ends the object when the
/// sound ends: destroyed when <see cref="autoDestroy"/>, else deactivated when <see cref="autoDeactive"/>.
/// </summary>
public sealed class Audio : Behaviour
{
    public AudioConfig? config;

    /// <summary>Keep playing while the engine's listener is paused.</summary>
    public bool ignorePause;

    /// <summary>For a looping sound, stop after this many seconds; 0 means no limit.</summary>
    public float playSecond;
    public bool autoDestroy;
    public bool autoDeactive = true;

    /// <summary>The registered sound's id.</summary>
    public int id;
    public AudioSource? audioSource;

    private float elapseTime_;
    private bool played_;

    protected override void Start()
    {
        if (audioSource == null) audioSource = gameObject.AddComponent<AudioSource>();
        if (config != null)
        {
            audioSource.clip = config.clip;
            audioSource.loop = config.loop;
            audioSource.volume = AudioManager.GetVolumeLevel(config.volume);
        }
        audioSource.playOnAwake = false;
        audioSource.spatialBlend = 0f;
        audioSource.ignoreListenerPause = ignorePause;
        OnEnable();
    }

    // A new sound object is enabled before its fields are set; this first pass finds no
    // config and does nothing, and Start runs it again once the object is set up.
    protected override void OnEnable()
    {
        if (audioSource != null) audioSource.enabled = true;
        elapseTime_ = 0f;
        played_ = false;
        Play();
    }

    public void Play()
    {
        if (config == null || audioSource == null) return;
        if (GameSound.mute)
        {
            Stop();
            return;
        }
        audioSource.Play();
        played_ = true;
    }

    protected override void Update()
    {
        if (played_ && audioSource != null && config != null)
        {
            bool timeUp = config.loop && playSecond != 0f && elapseTime_ >= playSecond;
            if (timeUp || !audioSource.isPlaying) Stop();
        }
        elapseTime_ += Time.deltaTime;
    }

    public void Stop()
    {
        if (audioSource != null && audioSource.isPlaying) audioSource.Stop();
        if (autoDestroy) Destroy(gameObject);
        else if (autoDeactive) gameObject.SetActive(false);
    }
}
