/*
 * Keeps one PointerEventData alive across frames and compares each frame's mouse state with it to
 * decide which events are due. Update runs Process on the current system alone; Process refreshes
 * the position, ray casts, then handles press, release, hover, drag and scroll in that order. The
 * press step records the press, click and drag targets that the drag and release steps later read
 * and clear. Enabled systems are listed in the world's State, from which a successor is taken when
 * the current one is disabled. Selection is separate state, changed through SetSelectedGameObject,
 * which a press uses to clear it.
 */
using System.Numerics;

namespace Ashgrove.Engine.UI;

/// <summary>
/// Routes the pointer (the core input's mouse position and button 0, origin bottom-left) to UI
/// objects once per frame: ray casts top-most first, enter and exit, down, up and click, and
/// begin-drag, drag and end-drag once the pointer moved <see cref="pixelDragThreshold"/> pixels
/// while pressed. Each event goes to the nearest object from the hit upwards that handles it.
/// A click is sent only when the pointer goes up over the object that received the press and no
/// drag began. One event system is current at a time.
/// </summary>
public class EventSystem : UIBehaviour
{
    private static State S => EngineWorld.Current.events;

    private const float DoubleClickTime = 0.3f;

    [SerializeField] private int m_DragThreshold = 10;
    [SerializeField] private GameObject? m_FirstSelected;

    [NonSerialized] private PointerEventData? pointer;
    /// <summary>
    /// The click handler found at press time. It can differ from pointerPress, which prefers the
    /// object that took the down event, so a release compares against this one.
    /// </summary>
    [NonSerialized] private GameObject? pointerClick;
    /// <summary>
    /// Outlives the release, unlike pointerPress, so that the next press can tell whether it
    /// repeats on the same object.
    /// </summary>
    [NonSerialized] private GameObject? lastPress;
    [NonSerialized] private readonly List<RaycastResult> raycastResults = new();
    [NonSerialized] private GameObject? selected;
    [NonSerialized] private bool selecting;
    [NonSerialized] private bool hasPosition;
    [NonSerialized] private BaseEventData? baseData;

    public static EventSystem? current
    {
        get => S.current;
        set => S.current = value;
    }

    public int pixelDragThreshold
    {
        get => m_DragThreshold;
        set => m_DragThreshold = Math.Max(0, value);
    }

    public GameObject? firstSelectedGameObject
    {
        get => m_FirstSelected;
        set => m_FirstSelected = value;
    }

    /// <summary>
    /// A destroyed selection reads as null here, so callers need no liveness test of their own.
    /// </summary>
    public GameObject? currentSelectedGameObject => EngineObject.IsAlive(selected) ? selected : null;

    public bool alreadySelecting => selecting;

    /// <summary>The pointer as of the last processed frame.</summary>
    public PointerEventData pointerEventData => pointer ??= new PointerEventData(this) { pointerId = -1 };

    protected internal override void OnEnable()
    {
        S.Systems.Add(this);
        // The system enabled last becomes current, even when another one already was.
        current = this;
    }

    protected internal override void OnDisable()
    {
        S.Systems.Remove(this);
        // With A, B and C enabled in that order, disabling C makes B current, while disabling A
        // leaves C in place.
        if (current == this) current = S.Systems.Count > 0 ? S.Systems[^1] : null;
        if (pointer is not null)
        {
            // Hovered objects get their exit now, since this system will not process the pointer
            // while disabled. With the press and drag targets cleared, a later release has nothing
            // to send up, drop or end-drag to.
            HandlePointerExitAndEnter(pointer, null);
            pointer.pointerPress = null;
            pointer.pointerDrag = null;
            pointer.dragging = false;
        }
    }

    protected internal override void Start()
    {
        if (m_FirstSelected is not null) SetSelectedGameObject(m_FirstSelected);
    }

    protected internal override void Update()
    {
        if (current != this) return;
        Process();
    }

    /// <summary>Whether the pointer was over a UI object in the last processed frame.</summary>
    public bool IsPointerOverGameObject() => EngineObject.IsAlive(pointer?.pointerEnter);

    public void SetSelectedGameObject(GameObject? selected) => SetSelectedGameObject(selected, baseData ??= new BaseEventData(this));

    public void SetSelectedGameObject(GameObject? newSelected, BaseEventData? pointer)
    {
        // Select and deselect handlers run inside this method, so a nested call from one of them
        // is refused, even for the object already selected.
        if (selecting)
        {
            Log.Error($"Attempting to select {newSelected?.name} while already selecting an object.");
            return;
        }
        var data = pointer ?? (baseData ??= new BaseEventData(this));
        if (newSelected == currentSelectedGameObject) return;
        selecting = true;
        try
        {
            ExecuteEvents.Execute(currentSelectedGameObject, data, ExecuteEvents.deselectHandler);
            // Assigned between the two events: deselect handlers still see the old object as
            // current, select handlers already see the new one.
            selected = newSelected;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.selectHandler);
        }
        finally
        {
            // Reset in a finally block, because a flag left set would refuse each later selection.
            selecting = false;
        }
    }

    /// <summary>Ray-casts the event's position against every active graphic ray caster; top-most first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        raycastResults.Clear();
        var all = GraphicRaycaster.All;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.IsDestroyed || !r.isActiveAndEnabled) continue;
            r.Raycast(eventData, raycastResults);
        }
        // Insertion sort: stable and allocation-free for the handful of hits there are.
        for (int i = 1; i < raycastResults.Count; i++)
        {
            var item = raycastResults[i];
            int j = i - 1;
            // Strictly greater, so hits that compare equal keep the order in which the ray casters
            // added them.
            while (j >= 0 && Compare(raycastResults[j], item) > 0)
            {
                raycastResults[j + 1] = raycastResults[j];
                j--;
            }
            raycastResults[j + 1] = item;
        }
    }

    /// <summary>
    /// A negative result puts a in front. Operands are swapped for sorting order and depth so that
    /// higher values come first: depth 7 against 3 evaluates 3.CompareTo(7), which is negative.
    /// Depths are compared only within one module; hits of different modules with equal sorting
    /// order count as equal.
    /// </summary>
    private static int Compare(in RaycastResult a, in RaycastResult b)
    {
        if (a.sortingOrder != b.sortingOrder) return b.sortingOrder.CompareTo(a.sortingOrder);
        if (!ReferenceEquals(a.module, b.module)) return 0;
        if (a.depth != b.depth) return b.depth.CompareTo(a.depth);
        return a.index.CompareTo(b.index);
    }

    private void Process()
    {
        var data = pointerEventData;
        var pos = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        // Without this the first frame would report a jump from the initial position as movement;
        // seeding the position makes its delta zero.
        if (!hasPosition)
        {
            data.position = pos;
            hasPosition = true;
        }
        data.Reset();
        // Must be computed before the position is overwritten, and the position must be set before
        // the ray cast that uses it.
        data.delta = pos - data.position;
        data.position = pos;
        data.button = PointerEventData.InputButton.Left;
        data.scrollDelta = Input.mouseScrollDelta;
        RaycastAll(data, raycastResults);
        var hit = raycastResults.Count > 0 ? raycastResults[0] : default;
        data.pointerCurrentRaycast = hit;
        var over = hit.gameObject;

        bool pressed = Input.GetMouseButtonDown(0);
        bool released = Input.GetMouseButtonUp(0);
        // Press goes first so that a button pressed and released within one frame still yields
        // down, up and click.
        if (pressed) ProcessPress(data, over);
        if (released) ProcessRelease(data, over);
        // On a release frame ProcessRelease updates the hover itself, after up, click and end-drag
        // have been sent.
        if (!released) HandlePointerExitAndEnter(data, over);
        if (!released && Input.GetMouseButton(0)) ProcessDrag(data);
        if (data.IsScrolling())
        {
            var handler = ExecuteEvents.GetEventHandler<IScrollHandler>(over);
            ExecuteEvents.ExecuteHierarchy(handler, data, ExecuteEvents.scrollHandler);
        }
    }

    private void ProcessPress(PointerEventData data, GameObject? over)
    {
        data.eligibleForClick = true;
        data.delta = Vector2.Zero;
        data.dragging = false;
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = data.pointerCurrentRaycast;

        // Pressing anything that cannot be selected clears the selection.
        if (ExecuteEvents.GetEventHandler<ISelectHandler>(over) != currentSelectedGameObject) SetSelectedGameObject(null, data);

        // Sent after the selection was cleared, so a down handler may select an object and keep it
        // selected.
        var newPressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.pointerDownHandler);
        var newClick = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        // An object that handles clicks but not presses still becomes the pressed object and is
        // sent the up event.
        newPressed ??= newClick;
        float now = Time.unscaledTime;
        // Time is measured from press to press. Presses on one object at 10.0, 10.2 and 10.6
        // seconds count 1, 2 and 1, as the last gap of 0.4 is not below 0.3.
        if (newPressed is not null && newPressed == lastPress && now - data.clickTime < DoubleClickTime) data.clickCount++;
        else data.clickCount = 1;
        data.clickTime = now;
        data.pointerPress = newPressed;
        data.rawPointerPress = over;
        pointerClick = newClick;
        lastPress = newPressed;

        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        // Sent at the press, before any movement. useDragThreshold was set above, so a handler can
        // still turn it off to have the drag start on the first move.
        if (data.pointerDrag is not null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
    }

    private void ProcessRelease(PointerEventData data, GameObject? over)
    {
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        // Press and release must resolve to the same click handler; the exact child under the
        // pointer may differ.
        if (pointerClick is not null && pointerClick == clickHandler && data.eligibleForClick && !data.dragging)
            ExecuteEvents.Execute(pointerClick, data, ExecuteEvents.pointerClickHandler);
        // Drop comes before end-drag, while pointerDrag and dragging are still set, so the drop
        // target can read what is being dragged.
        if (data.pointerDrag is not null && data.dragging) ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.dropHandler);
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        pointerClick = null;
        if (data.pointerDrag is not null && data.dragging) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        data.dragging = false;
        data.pointerDrag = null;
        if (over != data.pointerEnter)
        {
            // Leaving everything first means shared ancestors also get an exit and a new enter,
            // unlike an ordinary move between siblings.
            HandlePointerExitAndEnter(data, null);
            HandlePointerExitAndEnter(data, over);
        }
    }

    private void ProcessDrag(PointerEventData data)
    {
        // A held but motionless pointer sends no drag events.
        if (!data.IsPointerMoving() || !EngineObject.IsAlive(data.pointerDrag)) return;
        if (!data.dragging && ShouldStartDrag(data.pressPosition, data.position, m_DragThreshold, data.useDragThreshold))
        {
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
            // A drag is never also a click.
            data.eligibleForClick = false;
        }
        if (!data.dragging) return;
        // When the drag belongs to another object, such as a scrolling parent of a pressed button,
        // the pressed object gets its up event now. Clearing pointerPress keeps the release from
        // sending a second one.
        if (data.pointerPress != data.pointerDrag && data.pointerPress is not null)
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    /// <summary>
    /// Compares squared lengths to avoid a square root. With a threshold of 10, a move of (6, 8)
    /// gives 36 + 64 = 100 and starts the drag.
    /// </summary>
    private static bool ShouldStartDrag(Vector2 pressPos, Vector2 currentPos, float threshold, bool useDragThreshold) =>
        !useDragThreshold || (pressPos - currentPos).LengthSquared() >= threshold * threshold;

    /// <summary>
    /// Enter and exit go to whole ancestor chains, not just the nearest handler. Moving from C to
    /// D, both children of B, exits C and enters D while B hears nothing. Moving from C to B itself
    /// exits C and enters nothing.
    /// </summary>
    private static void HandlePointerExitAndEnter(PointerEventData data, GameObject? newEnter)
    {
        if (newEnter is null || data.pointerEnter is null)
        {
            for (int i = 0; i < data.hovered.Count; i++) ExecuteEvents.Execute(data.hovered[i], data, ExecuteEvents.pointerExitHandler);
            data.hovered.Clear();
            if (newEnter is null)
            {
                data.pointerEnter = null;
                return;
            }
        }
        if (data.pointerEnter == newEnter) return;
        var common = FindCommonRoot(data.pointerEnter, newEnter);
        if (data.pointerEnter is not null)
        {
            for (var t = data.pointerEnter.transform; t != null; t = t.parent)
            {
                if (common is not null && common.transform == t) break;
                ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
                data.hovered.Remove(t.gameObject);
            }
        }
        // Changed between the two walks, so exit handlers see the old object in pointerEnter and
        // enter handlers the new one.
        data.pointerEnter = newEnter;
        for (var t = newEnter.transform; t != null && t.gameObject != common; t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
            data.hovered.Add(t.gameObject);
        }
    }

    /// <summary>
    /// Walks up from a and returns the first object also found on b's chain, which may be a or b
    /// itself. Null means separate hierarchies, so both chains are walked to their roots.
    /// </summary>
    private static GameObject? FindCommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var t = a.transform; t != null; t = t.parent)
        {
            for (var u = b.transform; u != null; u = u.parent)
            {
                if (t == u) return t.gameObject;
            }
        }
        return null;
    }

    /// <summary>One world's event systems.</summary>
    internal sealed class State
    {
        /// <summary>
        /// In order of enabling; OnDisable relies on the last entry being the most recent.
        /// </summary>
        internal readonly List<EventSystem> Systems = new();
        internal EventSystem? current;
    }
}
