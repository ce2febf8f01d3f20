using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.Audio;
using Ashgrove.Engine.Rendering;
using Ashgrove.Shell.Audio;

namespace Ashgrove.Shell.Battle;

/// <summary>
/// A visual effect: placed by <see cref="Initialize(GameObject?, Vector3, Quaternion, GameObject?, float)"/>,
/// plays its optional sound, and each frame decides whether it is over. A finished effect tells
/// <see cref="eventCallBack"/>, then goes back to its pool (or, owned by no pool, deactivates).
/// </summary>
public sealed partial class Effect : Behaviour
{
    /// <summary>The play time that loops until somebody destroys the effect.</summary>
    public const float LOOP_TIME = -1.0f;

    /// <summary>Id given by the pool; 0 when not registered.</summary>
    public int gid;

    /// <summary>The pool path; empty for effects that no pool owns.</summary>
    public string resPath = "";

    /// <summary>Seconds a timed effect lasts.</summary>
    public float playTime = 5f;

    /// <summary>Finishes when its particles and sound are done.</summary>
    public bool isOneShot;

    /// <summary>Never finishes by itself.</summary>
    public bool keepLooping;

    /// <summary>Kept for the scripts; the effect does not use it.</summary>
    public bool onlyFollowPosition;

    /// <summary>Particle systems run on unscaled time (the finish test still uses the game clock).</summary>
    public bool unscaleTime;

    public int configSortingOrder;

    [NonSerialized]
    public Action<Effect, EffectEventType>? eventCallBack;

    public AudioConfig? audioConfig;

    private int baseSortingOrder_;
    private GameObject? owner_;
    private ParticleSystem[] _shurikens = [];
    private float startTime_;
    private AudioSource? audioSource_;

    /// <summary>The last order given to <see cref="SetSorting"/>.</summary>
    public int baseSortingOrder => baseSortingOrder_;

    /// <summary>The object given to the last <see cref="Initialize(GameObject?, GameObject?, float)"/>.</summary>
    public GameObject? owner => owner_;

    protected override void Awake()
    {
        _shurikens = GetComponentsInChildren<ParticleSystem>(false);
    }

    protected override void Start()
    {
        startTime_ = Time.time;
        if (audioConfig != null)
        {
            if (audioSource_ == null)
            {
                audioSource_ = gameObject.AddComponent<AudioSource>();
                audioSource_.playOnAwake = false;
                audioSource_.spatialBlend = 0f;
                audioSource_.clip = audioConfig.clip;
                audioSource_.loop = audioConfig.loop;
                audioSource_.volume = AudioManager.GetVolumeLevel(audioConfig.volume);
            }
            if (!GameSound.mute) audioSource_.Play();
        }
        if (unscaleTime)
        {
            foreach (var ps in _shurikens)
            {
                if (ps != null) ps.main.useUnscaledTime = true;
            }
        }
    }

    protected override void OnEnable()
    {
        startTime_ = Time.time;
        if (audioSource_ != null && !GameSound.mute) audioSource_.Play();
    }

    protected override void Update()
    {
        bool finished = isOneShot
            ? OneShotParticleSystemFinished() && (audioSource_ == null || !audioSource_.isPlaying)
            : Time.time - startTime_ > playTime && !keepLooping;
        if (!finished) return;
        int id = gid;
        eventCallBack?.Invoke(this, EffectEventType.FINISHED);
        // A changed id means the callback gave this effect back itself (and maybe had it handed
        // out again). A handler that only deactivated it still leaves it to us to give back, or
        // its id and its place under the live limit would never be freed.
        if (gid != id) return;
        Destroy();
    }

    protected override void OnDestroy()
    {
        if (gid > 0) EffectManager.Instance.DestroyEffect(this, true);
    }

    /// <summary>Places the effect free-standing in the world, scaled as the template.</summary>
    public void Initialize(GameObject? obj, Vector3 position, Quaternion rotation, GameObject? effectPrefab, float time)
    {
        transform.SetParent(null);
        transform.SetPositionAndRotation(position, rotation);
        if (effectPrefab != null) transform.localScale = effectPrefab.transform.localScale;
        ApplyPlayTime(time);
        owner_ = obj;
    }

    /// <summary>Attaches the effect to <paramref name="parent"/> at the template's local pose.</summary>
    public void Initialize(GameObject? parent, GameObject? effectPrefab, float time)
    {
        var t = transform;
        if (effectPrefab != null)
        {
            var template = effectPrefab.transform;
            t.localPosition = template.localPosition;
            t.localRotation = template.localRotation;
            t.localScale = template.localScale;
        }
        if (parent != null) t.SetParent(parent.transform, false);
        ApplyPlayTime(time);
        owner_ = parent;
    }

    public void SetScale(float scale) => transform.localScale = new Vector3(scale, scale, scale);

    public void SetSorting(string layer, int order)
    {
        foreach (var ps in _shurikens)
        {
            if (ps == null) continue;
            var renderer = ps.GetComponent<ParticleSystemRenderer>();
            if (renderer == null) continue;
            renderer.sortingLayerName = layer;
            renderer.sortingOrder = order + configSortingOrder;
        }
        baseSortingOrder_ = order;
    }

    /// <summary>True when none of the collected particle systems that still exist is playing or alive.</summary>
    public bool OneShotParticleSystemFinished()
    {
        foreach (var ps in _shurikens)
        {
            if (ps != null && (ps.isPlaying || ps.IsAlive())) return false;
        }
        return true;
    }

    /// <summary>Back to the pool; an effect that no pool owns is only deactivated.</summary>
    public void Destroy()
    {
        if (string.IsNullOrEmpty(resPath)) gameObject.SetActive(false);
        else EffectManager.Instance.DestroyEffect(this, false);
    }

    // -1 loops, 0 plays once until done, a positive value lasts that many seconds.
    private void ApplyPlayTime(float time)
    {
        playTime = time;
        keepLooping = time < 0;
        isOneShot = time == 0;
    }
}
