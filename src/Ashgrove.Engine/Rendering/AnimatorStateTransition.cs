namespace Ashgrove.Engine.Rendering;

/// <summary>
/// A switch to another state, taken at once (no blending) when every condition holds and, with
/// <see cref="hasExitTime"/>, once the state's normalised time reached <see cref="exitTime"/>.
/// </summary>
[Serializable]
public sealed class AnimatorStateTransition
{
    public string destinationState = "";
    public AnimatorCondition[] conditions = [];
    public bool hasExitTime;

    /// <summary>Normalised time of the source state (1 = the end of its first run).</summary>
    public float exitTime = 1f;
}
