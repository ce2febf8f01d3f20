/*
 * Applies a radio-button rule to the toggles that register with it. When one goes on, its Set
 * method calls NotifyToggleOn, which switches the rest off through their own setters; those call
 * back into AnyTogglesOn to see whether they may stay off.
 */
namespace Ashgrove.Engine.UI;

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="allowSwitchOff"/>).</summary>
public class ToggleGroup : UIBehaviour
{
    [SerializeField] private bool m_AllowSwitchOff;

    [NonSerialized] private readonly List<Toggle> toggles = new();

    public bool allowSwitchOff
    {
        get => m_AllowSwitchOff;
        // Changes no toggle at once; it counts at the next switch-off or EnsureValidState call.
        set => m_AllowSwitchOff = value;
    }

    protected internal override void Start() => EnsureValidState();

    protected internal override void OnEnable() => EnsureValidState();

    public void RegisterToggle(Toggle toggle)
    {
        if (!toggles.Contains(toggle)) toggles.Add(toggle);
    }

    public void UnregisterToggle(Toggle toggle) => toggles.Remove(toggle);

    /// <summary>Turns every other toggle of the group off.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        if (!toggles.Contains(toggle)) throw new ArgumentException($"Toggle {toggle.name} is not part of ToggleGroup {name}", nameof(toggle));
        // Iterates over a copy because callbacks may add or remove toggles, and changing a list
        // during foreach throws.
        foreach (var t in toggles.ToArray())
        {
            if (t == toggle) continue;
            if (sendCallback) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in toggles)
        {
            if (t.isOn) return true;
        }
        return false;
    }

    public IEnumerable<Toggle> ActiveToggles()
    {
        // Runs only when enumerated: the copy is taken at the first step, and isOn is read as each
        // toggle is reached.
        foreach (var t in toggles.ToArray())
        {
            if (t.isOn) yield return t;
        }
    }

    public Toggle? GetFirstActiveToggle()
    {
        foreach (var t in toggles)
        {
            if (t.isOn) return t;
        }
        return null;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = m_AllowSwitchOff;
        // Without this, the last toggle to go off would find none on and turn itself back on.
        m_AllowSwitchOff = true;
        foreach (var t in toggles.ToArray())
        {
            if (sendCallback) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
        m_AllowSwitchOff = old;
    }

    /// <summary>Without switch-off, a group with toggles but none on turns its first toggle on.</summary>
    public void EnsureValidState()
    {
        if (!m_AllowSwitchOff && !AnyTogglesOn() && toggles.Count != 0)
        {
            toggles[0].isOn = true;
            // A toggle tells its group only while both are active, so this call covers the
            // remaining cases.
            NotifyToggleOn(toggles[0]);
        }
    }
}
