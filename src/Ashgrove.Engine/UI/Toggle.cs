/*
 * Holds an on/off state, fades a graphic to match it and raises an event when it changes. Clicks,
 * isOn and SetIsOnWithoutNotify all go through Set, where an active ToggleGroup can undo a
 * switch-off or have the other toggles turned off. OnEnable joins the group and OnDisable leaves
 * it.
 */
namespace Ashgrove.Engine.UI;

/// <summary>An on/off control: a click flips it (within its group's rules) and <see cref="onValueChanged"/> reports the new state.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public enum ToggleTransition
    {
        None = 0,
        Fade = 1,
    }

    [Serializable]
    public class ToggleEvent : UIEvent<bool>
    {
    }

    [SerializeField] private bool m_IsOn;
    [SerializeField] private ToggleGroup? m_Group;
    [SerializeField] private ToggleEvent m_OnValueChanged = new();

    /// <summary>The mark shown while on.</summary>
    public Graphic? graphic;

    public ToggleTransition toggleTransition = ToggleTransition.Fade;

    public ToggleEvent onValueChanged
    {
        get => m_OnValueChanged;
        set => m_OnValueChanged = value ?? new ToggleEvent();
    }

    public bool isOn
    {
        get => m_IsOn;
        set => Set(value, true);
    }

    public ToggleGroup? group
    {
        get => m_Group;
        set
        {
            SetToggleGroup(value, true);
            PlayEffect(true);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        SetToggleGroup(m_Group, false);
        PlayEffect(true);
    }

    protected internal override void OnDisable()
    {
        SetToggleGroup(null, false);
        base.OnDisable();
    }

    private void SetToggleGroup(ToggleGroup? newGroup, bool setMemberValue)
    {
        m_Group?.UnregisterToggle(this);
        // OnEnable and OnDisable pass false, so a disabled toggle remembers its group and can join
        // again.
        if (setMemberValue) m_Group = newGroup;
        // Registration comes first because NotifyToggleOn throws for a toggle it does not list.
        if (newGroup is not null && IsActive()) newGroup.RegisterToggle(this);
        if (newGroup is not null && m_IsOn && IsActive()) newGroup.NotifyToggleOn(this);
    }

    private void Set(bool value, bool sendCallback)
    {
        if (m_IsOn == value) return;
        // Stored before the group is told: the others then switch off through this same method,
        // find a toggle on, and do not turn themselves back on. When B replaces A, A reports false
        // before B reports true.
        m_IsOn = value;
        if (m_Group is not null && m_Group.isActiveAndEnabled && IsActive())
        {
            if (m_IsOn || (!m_Group.AnyTogglesOn() && !m_Group.allowSwitchOff))
            {
                m_IsOn = true;
                m_Group.NotifyToggleOn(this, sendCallback);
            }
        }
        PlayEffect(toggleTransition == ToggleTransition.None);
        // Switching off the last toggle of a group that needs one changes nothing: no report.
        if (sendCallback && m_IsOn == value) m_OnValueChanged.Invoke(m_IsOn);
    }

    private void PlayEffect(bool instant)
    {
        graphic?.CrossFadeAlpha(m_IsOn ? 1f : 0f, instant ? 0f : 0.1f, true);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        // Interactability is checked only for clicks; code may set isOn regardless.
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (!IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }
}
