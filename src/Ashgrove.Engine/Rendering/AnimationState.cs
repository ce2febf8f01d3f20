namespace Ashgrove.Engine.Rendering;

/// <summary>
/// One clip of an <see cref="Animation"/> as it plays: its time, speed, blend weight, whether it
/// plays, and what it does at the end of the clip.
/// </summary>
public sealed class AnimationState
{
    private readonly Animation owner;

    internal AnimationState(Animation owner, string name, AnimationClip clip)
    {
        this.owner = owner;
        this.name = name;
        this.clip = clip;
    }

    public string name { get; }

    public AnimationClip clip { get; }

    /// <summary>Seconds into the clip; grows past its length while looping, as the wrap mode reads it.</summary>
    public float time { get; set; }

    public float normalizedTime
    {
        get => length > 0 ? time / length : 0f;
        set => time = value * length;
    }

    /// <summary>Play rate: 1 plays forward at normal speed, negative plays backwards.</summary>
    public float speed { get; set; } = 1f;

    public float normalizedSpeed
    {
        get => length > 0 ? speed / length : 0f;
        set => speed = value * length;
    }

    /// <summary>Share of this state in the pose when several states play at once.</summary>
    public float weight { get; set; }

    /// <summary>True while the state plays (advances and takes part in the pose).</summary>
    public bool enabled { get; set; }

    public float length => clip.length;

    /// <summary>The state's own wrap mode; <see cref="WrapMode.Default"/> takes the clip's, then the component's.</summary>
    public WrapMode wrapMode { get; set; } = WrapMode.Default;

    // A fade in progress: the weight moves towards its target at a rate per second.
    internal float targetWeight;
    internal float fadeRate;
    internal bool stopWhenFaded;

    internal WrapMode EffectiveWrapMode
    {
        get
        {
            if (wrapMode != WrapMode.Default) return wrapMode;
            if (clip.wrapMode != WrapMode.Default) return clip.wrapMode;
            return owner.wrapMode != WrapMode.Default ? owner.wrapMode : WrapMode.Once;
        }
    }

    /// <summary>The time in the clip that <see cref="time"/> shows, after the wrap mode.</summary>
    internal float SampleTime()
    {
        float len = length;
        if (len <= 0f) return 0f;
        switch (EffectiveWrapMode)
        {
            case WrapMode.Loop:
                float t = time % len;
                return t < 0 ? t + len : t;
            case WrapMode.PingPong:
                float p = MathF.Abs(time) % (2 * len);
                return p > len ? 2 * len - p : p;
            default:
                return Math.Clamp(time, 0f, len);
        }
    }

    internal void StartFade(float target, float fadeLength, bool stop)
    {
        targetWeight = target;
        stopWhenFaded = stop;
        fadeRate = fadeLength > 0f ? 1f / fadeLength : float.PositiveInfinity;
    }

    internal void StopFade() => fadeRate = 0f;
}
