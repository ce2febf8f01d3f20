namespace Ashgrove.Engine.Rendering;

/// <summary>Where an animator stands in its current state.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime)
    {
        this.normalizedTime = normalizedTime;
        if (state == null)
        {
            shortNameHash = fullPathHash = tagHash = 0;
            length = 0;
            speed = 1;
            loop = false;
            name = "";
            return;
        }
        name = state.name;
        shortNameHash = Animator.StringToHash(state.name);
        fullPathHash = Animator.StringToHash(Animator.LayerPrefix + state.name);
        tagHash = Animator.StringToHash(state.tag);
        length = state.length;
        speed = state.speed;
        loop = state.loop;
    }

    public string name { get; }

    public int shortNameHash { get; }

    public int fullPathHash { get; }

    public int nameHash => fullPathHash;

    public int tagHash { get; }

    /// <summary>Runs completed plus the fraction of the current one; keeps growing past 1.</summary>
    public float normalizedTime { get; }

    public float length { get; }

    public float speed { get; }

    public bool loop { get; }

    /// <summary>True for the state's own name or its layer-qualified name ("Base Layer.Name").</summary>
    public bool IsName(string stateName) => stateName == name || stateName == Animator.LayerPrefix + name;

    public bool IsTag(string tag) => Animator.StringToHash(tag) == tagHash;
}
