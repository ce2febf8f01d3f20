/*
 * Steps a state machine over the controller's states, at most one state change per step. Update
 * and Advance both lead to Step, which enters the first state, serves a queued Play, or advances
 * time and looks for a transition; only when none is taken do the update hooks run. Parameter
 * values live in three dictionaries that EnsureInitialised fills from the controller's defaults,
 * so whatever reads or writes them calls it first. Enter and ExitCurrent run the hooks around each
 * change of state.
 */
using System.IO.Hashing;
using System.Text;

namespace Ashgrove.Engine.Rendering;

/// <summary>
/// Runs an <see cref="AnimatorController"/>: keeps the current state and its time, takes
/// transitions by parameters, and calls the states' <see cref="StateMachineBehaviour"/> hooks
/// (enter, update, exit) with layer index 0. It steps in Update on the game clock (or the
/// unscaled one), times <see cref="speed"/>. <see cref="Play(string, int, float)"/> takes
/// effect at the animator's next step, as parameter changes do.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// Lookup by hash accepts a state's name with or without this prefix; lookup by string compares
    /// the bare name only.
    /// </summary>
    internal const string LayerPrefix = "Base Layer.";

    [SerializeField] private AnimatorController? controllerField;
    [SerializeField] private float speedField = 1f;
    [SerializeField] private AnimatorUpdateMode updateModeField = AnimatorUpdateMode.Normal;

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds both Bool and Trigger parameters; a set trigger is simply true here.
    /// </summary>
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    /// <summary>
    /// The controller whose defaults filled the dictionaries; null forces a refill at the next use.
    /// </summary>
    private AnimatorController? initialisedFor;
    private AnimatorState? current;
    /// <summary>
    /// Seconds spent in the current state, scaled by its speed. It is not wrapped at the state's
    /// length, so it keeps growing in a looping state.
    /// </summary>
    private float stateTime;
    /// <summary>
    /// A state requested by Play and not yet entered; a later Play before the next step replaces
    /// it.
    /// </summary>
    private AnimatorState? pendingState;
    private float pendingNormalizedTime;
    private bool entered;

    public AnimatorController? runtimeAnimatorController
    {
        get => controllerField;
        set
        {
            if (ReferenceEquals(controllerField, value)) return;
            // The exit hooks must run before the field changes, so that they still see the old
            // controller and state.
            if (entered) ExitCurrent();
            controllerField = value;
            initialisedFor = null;
            current = null;
            entered = false;
        }
    }

    public float speed
    {
        get => speedField;
        set => speedField = value;
    }

    public AnimatorUpdateMode updateMode
    {
        get => updateModeField;
        set => updateModeField = value;
    }

    public int layerCount => controllerField != null ? 1 : 0;

    /// <summary>
    /// CRC-32 of the UTF-8 bytes, reinterpreted as a signed integer, so about half of all names
    /// give a negative value. Null hashes like the empty string.
    /// </summary>
    public static int StringToHash(string name) => unchecked((int)Crc32.HashToUInt32(Encoding.UTF8.GetBytes(name ?? "")));

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        EnsureInitialised();
        return Info();
    }

    public bool HasState(int layerIndex, int stateHash) => controllerField?.FindState(stateHash) != null;

    /// <summary>Switches to the state at the next step; <paramref name="normalizedTime"/> sets where in it (from the start when not given).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        EnsureInitialised();
        var s = controllerField?.FindState(stateName);
        if (s == null)
        {
            Log.Warning($"Animator.Play: state '{stateName}' could not be found");
            return;
        }
        pendingState = s;
        // Negative infinity marks an argument that was not given, which leaves 0 and other finite
        // values usable as real start positions.
        pendingNormalizedTime = float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime;
    }

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var s = controllerField?.FindState(stateNameHash);
        if (s == null)
        {
            Log.Warning($"Animator.Play: state hash {stateNameHash} could not be found");
            return;
        }
        Play(s.name, layer, normalizedTime);
    }

    /// <summary>
    /// The trigger stays set across steps until a transition that tests it is taken or ResetTrigger
    /// clears it.
    /// </summary>
    public void SetTrigger(string name) => SetParameter(name, AnimatorControllerParameterType.Trigger, () => bools[name] = true);

    public void ResetTrigger(string name) => SetParameter(name, AnimatorControllerParameterType.Trigger, () => bools[name] = false);

    public void SetBool(string name, bool value) => SetParameter(name, AnimatorControllerParameterType.Bool, () => bools[name] = value);

    public bool GetBool(string name)
    {
        EnsureInitialised();
        return bools.GetValueOrDefault(name);
    }

    public void SetInteger(string name, int value) => SetParameter(name, AnimatorControllerParameterType.Int, () => ints[name] = value);

    public int GetInteger(string name)
    {
        EnsureInitialised();
        return ints.GetValueOrDefault(name);
    }

    public void SetFloat(string name, float value) => SetParameter(name, AnimatorControllerParameterType.Float, () => floats[name] = value);

    public float GetFloat(string name)
    {
        EnsureInitialised();
        return floats.GetValueOrDefault(name);
    }

    /// <summary>Advances the animator by <paramref name="deltaTime"/> seconds now (also while disabled).</summary>
    public void Advance(float deltaTime) => Step(deltaTime);

    protected internal override void Update()
    {
        float dt = updateModeField == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        // The animator's speed is applied here and not in Step, so Advance moves by exactly the
        // seconds it is given, scaled only by the state's own speed.
        Step(dt * speedField);
    }

    protected internal override void OnDisable()
    {
        // Leaving play calls the exit hook; the next enable starts again from the default state.
        if (entered) ExitCurrent();
        // Parameter values are kept, because initialisedFor is left alone.
        current = null;
        entered = false;
    }

    private void Step(float dt)
    {
        EnsureInitialised();
        if (controllerField == null) return;
        // The first step only enters a state; its dt is not used, so the state begins exactly at
        // its start position.
        if (!entered)
        {
            var first = pendingState ?? controllerField.DefaultState;
            if (first == null) return;
            Enter(first, pendingState != null ? pendingNormalizedTime : 0f);
            pendingState = null;
            return;
        }
        if (pendingState != null)
        {
            var next = pendingState;
            // Cleared before Enter runs, so a Play made from an enter hook stays queued for the
            // next step.
            pendingState = null;
            ExitCurrent();
            Enter(next, pendingNormalizedTime);
            return;
        }
        var state = current!;
        stateTime += dt * state.speed;
        // Time moves first, so an exit time reached in this step counts at once. Any-state
        // transitions take precedence over the state's own.
        var taken = FindTransition(controllerField.anyStateTransitions, state) ?? FindTransition(state.transitions, state);
        if (taken != null)
        {
            var dest = controllerField.FindState(taken.destinationState);
            if (dest != null)
            {
                // Triggers are used up only once the destination is known to exist, and before the
                // hooks, so a trigger set again by a hook survives.
                ConsumeTriggers(taken);
                ExitCurrent();
                Enter(dest, 0f);
                return;
            }
            Log.Warning($"Animator: transition from '{state.name}' leads to missing state '{taken.destinationState}'");
        }
        var info = Info();
        foreach (var b in state.behaviours) SafeHook(b, h => h.OnStateUpdate(this, info, 0));
    }

    private AnimatorStateTransition? FindTransition(List<AnimatorStateTransition> list, AnimatorState from)
    {
        // With length 2 and stateTime 1.5 this is 0.75, so an exit time of 0.9 still waits. As
        // time is not wrapped, an exit time of 2.5 means two and a half lengths. A state without
        // length counts as finished.
        float normalized = from.length > 0 ? stateTime / from.length : 1f;
        foreach (var t in list)
        {
            // Without this, an any-state transition whose condition stays true would re-enter its
            // own destination at every step. A state's own list may still lead back to itself.
            if (t.destinationState == from.name && ReferenceEquals(list, controllerField!.anyStateTransitions)) continue;
            if (t.hasExitTime && normalized < t.exitTime) continue;
            // With neither an exit time nor a condition there is nothing to wait for, and such a
            // transition is never taken.
            if (!t.hasExitTime && t.conditions.Length == 0) continue;
            bool ok = true;
            // All conditions must hold; with an exit time and no conditions, the exit time alone
            // decides.
            foreach (var c in t.conditions)
            {
                if (!Holds(c))
                {
                    ok = false;
                    break;
                }
            }
            if (ok) return t;
        }
        return null;
    }

    private bool Holds(AnimatorCondition c)
    {
        if (c.parameter == null) return false;
        // Bools and triggers answer only to If and IfNot; a numeric mode on them is false.
        if (bools.TryGetValue(c.parameter, out var b))
        {
            return c.mode switch
            {
                AnimatorConditionMode.If => b,
                AnimatorConditionMode.IfNot => !b,
                _ => false,
            };
        }
        // A name found in no dictionary reads as 0, so Less with threshold 1 holds for it.
        float v = ints.TryGetValue(c.parameter, out var i) ? i : floats.GetValueOrDefault(c.parameter);
        return c.mode switch
        {
            AnimatorConditionMode.Greater => v > c.threshold,
            AnimatorConditionMode.Less => v < c.threshold,
            AnimatorConditionMode.Equals => v == c.threshold,
            AnimatorConditionMode.NotEqual => v != c.threshold,
            _ => false,
        };
    }

    private void ConsumeTriggers(AnimatorStateTransition t)
    {
        foreach (var c in t.conditions)
        {
            // Bool parameters share the dictionary but must keep their value, hence the check of
            // the declared type.
            if (c.parameter != null && IsTrigger(c.parameter)) bools[c.parameter] = false;
        }
    }

    private bool IsTrigger(string name)
    {
        foreach (var p in controllerField!.parameters)
        {
            if (p.name == name) return p.type == AnimatorControllerParameterType.Trigger;
        }
        return false;
    }

    private void Enter(AnimatorState state, float normalizedTime)
    {
        current = state;
        // Turns the fraction into seconds: 0.5 in a state of length 2 starts at 1 second.
        stateTime = normalizedTime * state.length;
        entered = true;
        // The fields are set before this, so hooks that query the animator already see the new
        // state.
        var info = Info();
        foreach (var b in state.behaviours) SafeHook(b, h => h.OnStateEnter(this, info, 0));
    }

    /// <summary>
    /// Leaves current in place; the caller must then enter another state or clear the fields, or
    /// the exit hooks could run twice.
    /// </summary>
    private void ExitCurrent()
    {
        if (current == null) return;
        var info = Info();
        var state = current;
        foreach (var b in state.behaviours) SafeHook(b, h => h.OnStateExit(this, info, 0));
    }

    private static void SafeHook(StateMachineBehaviour? b, Action<StateMachineBehaviour> call)
    {
        if (b is null) return;
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            // An exception is reported and swallowed here, so one failing hook stops neither the
            // remaining hooks nor the state change.
            EngineLoop.Caught(CaughtErrorKind.Component, e);
        }
    }

    private AnimatorStateInfo Info() => new(current, current != null && current.length > 0 ? stateTime / current.length : 0f);

    private void SetParameter(string name, AnimatorControllerParameterType type, Action set)
    {
        // Must come before the write, or a later first initialisation would overwrite the new
        // value with the default.
        EnsureInitialised();
        var p = controllerField?.parameters.Find(x => x.name == name);
        if (p == null)
        {
            Log.Warning($"Animator: parameter '{name}' does not exist");
            return;
        }
        // Types must match, except that SetBool may also write a trigger; SetTrigger on a Bool is
        // refused.
        if (p.type != type && !(type == AnimatorControllerParameterType.Bool && p.type == AnimatorControllerParameterType.Trigger))
        {
            Log.Warning($"Animator: parameter '{name}' is a {p.type}, not a {type}");
            return;
        }
        set();
    }

    private void EnsureInitialised()
    {
        // Compares the reference only, so parameters added later to the same controller do not
        // reset the values already held.
        if (controllerField == null || ReferenceEquals(initialisedFor, controllerField)) return;
        initialisedFor = controllerField;
        floats.Clear();
        ints.Clear();
        bools.Clear();
        foreach (var p in controllerField.parameters)
        {
            switch (p.type)
            {
                case AnimatorControllerParameterType.Float: floats[p.name] = p.defaultFloat; break;
                case AnimatorControllerParameterType.Int: ints[p.name] = p.defaultInt; break;
                // A trigger starts false whatever its defaultBool says.
                default: bools[p.name] = p.type == AnimatorControllerParameterType.Bool && p.defaultBool; break;
            }
        }
    }
}
