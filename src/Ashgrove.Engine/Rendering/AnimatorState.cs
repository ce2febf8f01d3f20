namespace Ashgrove.Engine.Rendering;

/// <summary>One state of a controller: a named motion of a length, its transitions and its hooks.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string name = "";

    /// <summary>Seconds of one run of the state's motion.</summary>
    public float length = 1f;
    public bool loop;
    public float speed = 1f;
    public string tag = "";
    public List<AnimatorStateTransition> transitions = new();
    public List<StateMachineBehaviour> behaviours = new();

    public AnimatorStateTransition AddTransition(string destination, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorStateTransition { destinationState = destination, conditions = conditions };
        transitions.Add(t);
        return t;
    }

    public T AddStateMachineBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        var b = new T();
        behaviours.Add(b);
        return b;
    }
}
