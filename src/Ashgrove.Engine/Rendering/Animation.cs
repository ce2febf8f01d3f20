namespace Ashgrove.Engine.Rendering;

/// <summary>
/// Legacy animation: plays named clips on this object and the objects under it, in Update on
/// the game clock. Several states may play at once; their poses blend by weight, and
/// <see cref="CrossFade(string, float)"/> fades one in while the others fade out. A state
/// that plays once stops and rewinds at the end of its clip, after showing its last frame.
/// </summary>
public sealed class Animation : Behaviour
{
    private readonly List<AnimationState> states = new();
    // Per driven float: weighted sum and total weight of this frame's pose.
    private readonly Dictionary<(Component Target, string Property), (float Sum, float Weight)> pose = new();

    /// <summary>The clip that <see cref="Play()"/> and automatic play start.</summary>
    public AnimationClip? clip { get; set; }

    public bool playAutomatically { get; set; } = true;

    /// <summary>The wrap mode of states whose own and clip's modes are Default.</summary>
    public WrapMode wrapMode { get; set; } = WrapMode.Default;

    public bool isPlaying => states.Exists(s => s.enabled);

    /// <summary>Every clip's state, in the order the clips were added.</summary>
    public IReadOnlyList<AnimationState> clipStates => states;


    /// <summary>The state of the clip added as <paramref name="name"/>; null when there is none.</summary>
    public AnimationState? this[string name] => GetState(name);

    public AnimationState? GetState(string name) => states.Find(s => s.name == name);

    public int GetClipCount() => states.Count;

    /// <summary>Adds <paramref name="clip"/> under <paramref name="newName"/>, replacing a clip of that name.</summary>
    public void AddClip(AnimationClip clip, string newName)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentException.ThrowIfNullOrEmpty(newName);
        states.RemoveAll(s => s.name == newName);
        states.Add(new AnimationState(this, newName, clip));
    }

    public void AddClip(AnimationClip clip) => AddClip(clip, clip?.name ?? "");

    public void RemoveClip(string name) => states.RemoveAll(s => s.name == name);

    public bool Play() => clip != null ? Play(Ensure(clip).name) : false;

    /// <summary>Plays the named state alone at full weight; false when there is no such clip.</summary>
    public bool Play(string name)
    {
        var target = GetState(name);
        if (target == null)
        {
            Log.Warning($"The animation state {name} could not be played because it couldn't be found!");
            return false;
        }
        foreach (var s in states)
        {
            if (s != target) Halt(s);
        }
        if (!target.enabled) target.time = 0f;
        target.enabled = true;
        target.weight = 1f;
        target.StopFade();
        return true;
    }

    /// <summary>Fades the named state in over <paramref name="fadeLength"/> seconds and every other playing state out.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        var target = GetState(name);
        if (target == null)
        {
            Log.Warning($"The animation state {name} could not be played because it couldn't be found!");
            return;
        }
        foreach (var s in states)
        {
            if (s != target && s.enabled) s.StartFade(0f, fadeLength, stop: true);
        }
        if (!target.enabled)
        {
            target.time = 0f;
            target.weight = 0f;
            target.enabled = true;
        }
        target.StartFade(1f, fadeLength, stop: false);
    }

    /// <summary>Fades the named state towards <paramref name="targetWeight"/> without touching the others.</summary>
    public void Blend(string name, float targetWeight = 1f, float fadeLength = 0.3f)
    {
        var target = GetState(name);
        if (target == null) return;
        if (!target.enabled)
        {
            target.time = 0f;
            target.weight = 0f;
            target.enabled = true;
        }
        target.StartFade(targetWeight, fadeLength, stop: false);
    }

    public bool IsPlaying(string name) => GetState(name) is { enabled: true };

    public void Stop()
    {
        foreach (var s in states) Halt(s);
    }

    public void Stop(string name)
    {
        if (GetState(name) is { } s) Halt(s);
    }

    public void Rewind()
    {
        foreach (var s in states) s.time = 0f;
    }

    public void Rewind(string name)
    {
        if (GetState(name) is { } s) s.time = 0f;
    }

    /// <summary>Applies the pose of the playing states now, without advancing them.</summary>
    public void Sample() => Apply();

    protected internal override void Start()
    {
        if (playAutomatically && clip != null) Play(Ensure(clip).name);
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        bool any = false;
        foreach (var s in states)
        {
            if (!s.enabled) continue;
            any = true;
            s.time += dt * s.speed;
            Fade(s, dt);
        }
        if (!any) return;
        Apply();
        // A state that plays once ends after its last frame was shown.
        foreach (var s in states)
        {
            if (!s.enabled || s.EffectiveWrapMode != WrapMode.Once) continue;
            if ((s.speed >= 0 && s.time >= s.length) || (s.speed < 0 && s.time <= 0)) Halt(s);
        }
    }

    private static void Fade(AnimationState s, float dt)
    {
        if (s.fadeRate == 0f) return;
        float step = float.IsPositiveInfinity(s.fadeRate) ? float.PositiveInfinity : s.fadeRate * dt;
        s.weight = s.weight < s.targetWeight ? MathF.Min(s.targetWeight, s.weight + step) : MathF.Max(s.targetWeight, s.weight - step);
        if (s.weight != s.targetWeight) return;
        s.StopFade();
        if (s.stopWhenFaded && s.weight <= 0f) Halt(s);
    }

    private static void Halt(AnimationState s)
    {
        s.enabled = false;
        s.time = 0f;
        s.weight = 0f;
        s.StopFade();
    }

    private void Apply()
    {
        pose.Clear();
        var root = transform;
        foreach (var s in states)
        {
            if (!s.enabled || s.weight <= 0f) continue;
            float t = s.SampleTime();
            foreach (var b in s.clip.Bindings)
            {
                if (AnimatedProperty.Target(root, b) is not { } target) continue;
                var key = (target, b.Property);
                pose.TryGetValue(key, out var acc);
                pose[key] = (acc.Sum + b.Curve.Evaluate(t) * s.weight, acc.Weight + s.weight);
            }
        }
        foreach (var ((target, property), (sum, weight)) in pose) AnimatedProperty.Set(target, property, sum / weight);
    }

    private AnimationState Ensure(AnimationClip c)
    {
        var s = states.Find(x => ReferenceEquals(x.clip, c));
        if (s != null) return s;
        AddClip(c, string.IsNullOrEmpty(c.name) ? "clip" : c.name);
        return states[^1];
    }
}
