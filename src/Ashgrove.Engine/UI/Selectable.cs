/*
 * Derives one visual state from three flags (pointer inside, pointer down, selected) and from
 * whether the control may be used, then fades the target graphic to that state's colour. The event
 * handlers change a flag and call EvaluateAndTransitionToSelectionState, which hands the result to
 * DoStateTransition, where subclasses can replace the effect. The event system owns the selection;
 * hasSelection only mirrors it through OnSelect and OnDeselect, and is cleared on disable.
 */
namespace Ashgrove.Engine.UI;

/// <summary>
/// Base of controls: interactable or not (canvas groups above can switch a whole branch off),
/// tracks hover, press and selection, and tints its target graphic by state.
/// </summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition
    {
        None = 0,
        ColorTint = 1,
    }

    protected enum SelectionState
    {
        Normal = 0,
        Highlighted = 1,
        Pressed = 2,
        Selected = 3,
        Disabled = 4,
    }

    [SerializeField] private bool m_Interactable = true;
    [SerializeField] private Transition m_Transition = Transition.ColorTint;
    [SerializeField] private ColorBlock m_Colors = ColorBlock.defaultColorBlock;
    [SerializeField] private Graphic? m_TargetGraphic;

    [NonSerialized] private bool isPointerInside;
    [NonSerialized] private bool isPointerDown;
    [NonSerialized] private bool hasSelection;

    public bool interactable
    {
        get => m_Interactable;
        set
        {
            if (m_Interactable == value) return;
            m_Interactable = value;
            // Only the holder clears the selection; without this test, switching off one control
            // would deselect another.
            if (!value && EventSystem.current is { } es && es.currentSelectedGameObject == gameObject) es.SetSelectedGameObject(null);
            EvaluateAndTransitionToSelectionState();
        }
    }

    public Transition transition
    {
        get => m_Transition;
        set
        {
            m_Transition = value;
            EvaluateAndTransitionToSelectionState();
        }
    }

    public ColorBlock colors
    {
        get => m_Colors;
        set
        {
            m_Colors = value;
            EvaluateAndTransitionToSelectionState();
        }
    }

    /// <summary>The graphic tinted by state; the graphic on this object when not set.</summary>
    public Graphic? targetGraphic
    {
        get => m_TargetGraphic;
        set
        {
            m_TargetGraphic = value;
            EvaluateAndTransitionToSelectionState();
        }
    }

    /// <summary>
    /// Reads as null when the target is another kind of graphic. Setting it goes through
    /// targetGraphic, so the tint is applied to the new image.
    /// </summary>
    public Image? image
    {
        get => m_TargetGraphic as Image;
        set => targetGraphic = value;
    }

    /// <summary>
    /// The order of the tests is the priority. A control that is hovered, selected and held shows
    /// Pressed; after release it shows Selected, and Highlighted appears only without a selection.
    /// Disabled beats them all.
    /// </summary>
    protected SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Interactable itself and allowed by every canvas group above.</summary>
    public virtual bool IsInteractable() => m_Interactable && CanvasGroup.AllowsInteraction(transform);

    protected internal override void Awake()
    {
        // Looks for a graphic only when none was assigned, so a subclass that overrides this must
        // call it to keep that default.
        m_TargetGraphic ??= GetComponent<Graphic>();
    }

    /// <summary>
    /// Applied without a fade, so the control appears in its proper colour at once.
    /// </summary>
    protected internal override void OnEnable() => DoStateTransition(currentSelectionState, true);

    protected internal override void OnDisable()
    {
        // The flags are dropped so that an old hover or press doesn't show on the next enable.
        // Normal is passed directly, because currentSelectionState would give Disabled for a
        // control that isn't interactable.
        isPointerDown = false;
        isPointerInside = false;
        hasSelection = false;
        DoStateTransition(SelectionState.Normal, true);
    }

    protected void EvaluateAndTransitionToSelectionState()
    {
        // While inactive, flags and settings still change but no tint is sent; OnEnable applies
        // the result later.
        if (!IsActive()) return;
        DoStateTransition(currentSelectionState, false);
    }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        // With no transition or no graphic, the colour is left as it stands and not reset.
        if (m_Transition != Transition.ColorTint || m_TargetGraphic is null) return;
        var tint = state switch
        {
            SelectionState.Highlighted => m_Colors.highlightedColor,
            SelectionState.Pressed => m_Colors.pressedColor,
            SelectionState.Selected => m_Colors.selectedColor,
            SelectionState.Disabled => m_Colors.disabledColor,
            _ => m_Colors.normalColor,
        };
        m_TargetGraphic.CrossFadeColor(tint * m_Colors.colorMultiplier, instant ? 0 : m_Colors.fadeDuration, true, true);
    }

    public virtual void Select()
    {
        var es = EventSystem.current;
        // A request made while the event system is already changing the selection is dropped, not
        // queued.
        if (es is null || es.alreadySelecting) return;
        es.SetSelectedGameObject(gameObject);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Selecting comes first, so the state settles on Pressed once the flag below is set. A
        // control that can't be used isn't selected, but the press is still recorded and shows if
        // it becomes interactable before release.
        if (IsInteractable() && EventSystem.current is { } es) es.SetSelectedGameObject(gameObject, eventData);
        isPointerDown = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Matches the test in OnPointerDown, so releasing another button doesn't end a left press.
        if (eventData.button != PointerEventData.InputButton.Left) return;
        isPointerDown = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        // Records a selection already made. To ask for one, call Select, which goes through the
        // event system.
        hasSelection = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        EvaluateAndTransitionToSelectionState();
    }
}
