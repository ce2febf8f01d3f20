namespace Ashgrove.Engine.Rendering;

/// <summary>The asset an <see cref="Animator"/> runs: one layer of states, parameters and transitions.</summary>
public sealed class AnimatorController : EngineObject
{
    public List<AnimatorState> states = new();
    public List<AnimatorControllerParameter> parameters = new();

    /// <summary>Transitions that may be taken from any state.</summary>
    public List<AnimatorStateTransition> anyStateTransitions = new();

    /// <summary>The state entered first; the first state when empty.</summary>
    public string defaultState = "";

    public AnimatorState AddState(string stateName, float length = 1f, bool loop = false)
    {
        var s = new AnimatorState { name = stateName, length = length, loop = loop };
        states.Add(s);
        return s;
    }

    public void AddParameter(string parameterName, AnimatorControllerParameterType type) =>
        parameters.Add(new AnimatorControllerParameter { name = parameterName, type = type });

    public AnimatorState? FindState(string stateName)
    {
        foreach (var s in states)
        {
            if (s.name == stateName) return s;
        }
        return null;
    }

    public AnimatorState? FindState(int hash)
    {
        foreach (var s in states)
        {
            if (Animator.StringToHash(s.name) == hash || Animator.StringToHash(Animator.LayerPrefix + s.name) == hash) return s;
        }
        return null;
    }

    public AnimatorState? DefaultState => (string.IsNullOrEmpty(defaultState) ? null : FindState(defaultState)) ?? (states.Count > 0 ? states[0] : null);
}
