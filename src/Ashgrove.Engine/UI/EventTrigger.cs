/*
 * Forwards each handler call to Execute, which matches it against a list of entries by event type.
 * Because the component implements these handler interfaces, ExecuteEvents finds it as a handler
 * even when no entry wants the event. An event sent to the nearest handler, such as a click, drag
 * or scroll, therefore stops at this object and does not reach its ancestors.
 */
namespace Ashgrove.Engine.UI;

/// <summary>
/// Receives the pointer and selection events of its object and calls the callbacks of every
/// entry for that event, in list order. The event system sends no move, submit, cancel or
/// update-selected events, so entries for those are never called.
/// </summary>
public class EventTrigger : UIBehaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler,
    ISelectHandler, IDeselectHandler
{
    [Serializable]
    public class TriggerEvent : UIEvent<BaseEventData>
    {
    }

    [Serializable]
    public class Entry
    {
        public EventTriggerType eventID = EventTriggerType.PointerClick;
        public TriggerEvent callback = new();
    }

    [SerializeField] private List<Entry> m_Delegates = new();

    public List<Entry> triggers
    {
        get => m_Delegates;
        // Keeps the caller's list itself, so later edits to it take effect here; null becomes an
        // empty list because Execute reads Count unchecked.
        set => m_Delegates = value ?? new List<Entry>();
    }

    private void Execute(EventTriggerType id, BaseEventData eventData)
    {
        // Entries added by a callback wait for the next event.
        int count = m_Delegates.Count;
        // The second bound is read afresh on each pass: if a callback shrinks three entries to
        // two, the loop ends before index 2 instead of running past the end.
        for (int i = 0; i < count && i < m_Delegates.Count; i++)
        {
            var entry = m_Delegates[i];
            // A null entry yields a null eventID, which equals no type, so it is skipped; a null
            // callback is skipped too.
            if (entry?.eventID == id) entry.callback?.Invoke(eventData);
        }
    }

    /// <summary>
    /// An override of this or the other handlers must call the base method, or the entries for that
    /// event stay silent.
    /// </summary>
    public virtual void OnPointerEnter(PointerEventData eventData) => Execute(EventTriggerType.PointerEnter, eventData);

    public virtual void OnPointerExit(PointerEventData eventData) => Execute(EventTriggerType.PointerExit, eventData);

    public virtual void OnPointerDown(PointerEventData eventData) => Execute(EventTriggerType.PointerDown, eventData);

    public virtual void OnPointerUp(PointerEventData eventData) => Execute(EventTriggerType.PointerUp, eventData);

    public virtual void OnPointerClick(PointerEventData eventData) => Execute(EventTriggerType.PointerClick, eventData);

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Execute(EventTriggerType.InitializePotentialDrag, eventData);

    public virtual void OnBeginDrag(PointerEventData eventData) => Execute(EventTriggerType.BeginDrag, eventData);

    public virtual void OnDrag(PointerEventData eventData) => Execute(EventTriggerType.Drag, eventData);

    public virtual void OnEndDrag(PointerEventData eventData) => Execute(EventTriggerType.EndDrag, eventData);

    public virtual void OnDrop(PointerEventData eventData) => Execute(EventTriggerType.Drop, eventData);

    public virtual void OnScroll(PointerEventData eventData) => Execute(EventTriggerType.Scroll, eventData);

    public virtual void OnSelect(BaseEventData eventData) => Execute(EventTriggerType.Select, eventData);

    /// <summary>
    /// The argument is pointer data when a press cleared the selection, but plain BaseEventData
    /// when SetSelectedGameObject was called without any, so callbacks should test the type before
    /// casting.
    /// </summary>
    public virtual void OnDeselect(BaseEventData eventData) => Execute(EventTriggerType.Deselect, eventData);
}
