/*
 * Keeps one number between 0 and 1, moves it by drag, track press or arrow key, and draws it as
 * the handle's anchors. Each of these inputs assigns value, which ends in Set: it clamps, redraws
 * and raises the event if the value as read has changed. A press that misses the handle pages once
 * and arms a repeat, which Update runs until release, the start of a drag or disabling.
 * OnBeginDrag must come before OnDrag, because it records the grab offset that OnDrag subtracts.
 */
using System.Numerics;

namespace Ashgrove.Engine.UI;

/// <summary>
/// A handle that slides along a track: <see cref="value"/> (0 to 1) places it, <see cref="size"/>
/// (0 to 1) is its share of the track. Dragging the handle moves it with the pointer; pressing the
/// track pages towards the pointer, repeating while held; arrow keys along its axis step it while
/// it is selected. A scroll view can be driven by it (<see cref="ScrollRect.verticalScrollbar"/>).
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction
    {
        LeftToRight = 0,
        RightToLeft = 1,
        BottomToTop = 2,
        TopToBottom = 3,
    }

    [Serializable]
    public class ScrollEvent : UIEvent<float>
    {
    }

    private const float RepeatDelay = 0.4f;
    private const float RepeatInterval = 0.1f;
    private const float KeyStep = 0.1f;

    [SerializeField] private RectTransform? m_HandleRect;
    [SerializeField] private Direction m_Direction = Direction.LeftToRight;
    [SerializeField] private float m_Value;
    [SerializeField] private float m_Size = 0.2f;
    [SerializeField] private int m_NumberOfSteps;
    [SerializeField] private ScrollEvent m_OnValueChanged = new();

    /// <summary>
    /// Distance from the handle's centre to the grabbed point, in the handle's local space. Zero
    /// when the press missed the handle.
    /// </summary>
    [NonSerialized] private Vector2 dragOffset;
    [NonSerialized] private bool trackHeld;
    /// <summary>
    /// Screen position of the press. It isn't updated while the button is held, so paging heads for
    /// where the press began.
    /// </summary>
    [NonSerialized] private Vector2 trackPointer;
    [NonSerialized] private float nextRepeat;

    public RectTransform? handleRect
    {
        get => m_HandleRect;
        set
        {
            m_HandleRect = value;
            UpdateVisuals();
        }
    }

    public Direction direction
    {
        get => m_Direction;
        set
        {
            m_Direction = value;
            UpdateVisuals();
        }
    }

    public float value
    {
        get
        {
            // The stored value stays unrounded and snapping happens on reading. With 5 steps a
            // stored 0.6 gives Round(2.4) / 4 = 0.5. One step or none skips this, which also
            // avoids dividing by zero.
            float v = m_Value;
            if (m_NumberOfSteps > 1) v = MathF.Round(v * (m_NumberOfSteps - 1)) / (m_NumberOfSteps - 1);
            return v;
        }
        set => Set(value, true);
    }

    /// <summary>The handle's share of the track, 0 to 1.</summary>
    public float size
    {
        get => m_Size;
        set
        {
            float v = float.IsNaN(value) ? 0 : MathEx.Clamp01(value);
            if (v == m_Size) return;
            m_Size = v;
            UpdateVisuals();
        }
    }

    /// <summary>Distinct positions the value snaps to (0 or 1: none; at most 11).</summary>
    public int numberOfSteps
    {
        get => m_NumberOfSteps;
        set
        {
            m_NumberOfSteps = Math.Clamp(value, 0, 11);
            Set(m_Value, true);
        }
    }

    public ScrollEvent onValueChanged
    {
        get => m_OnValueChanged;
        // Null is swapped for an empty event, because Set invokes it without a check.
        set => m_OnValueChanged = value ?? new ScrollEvent();
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    /// <summary>
    /// True when value 0 lies at the right or top end, against the direction in which anchors grow.
    /// </summary>
    private bool Reversed => m_Direction is Direction.RightToLeft or Direction.TopToBottom;

    /// <summary>
    /// 0 for x and 1 for y, the index passed to RectTransform.Get and Set.
    /// </summary>
    private int Axis => m_Direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    /// <summary>How far one press of the track or one key moves the value.</summary>
    private float Step(bool page) => m_NumberOfSteps > 1 ? 1f / (m_NumberOfSteps - 1) : page ? MathF.Max(m_Size, KeyStep) : KeyStep;

    /// <summary>
    /// The handle's anchors are relative to its parent, so pointer positions are measured there
    /// too. Without such a parent, the bar's own rectangle is used.
    /// </summary>
    private RectTransform Track => m_HandleRect?.parent as RectTransform ?? (RectTransform)transform;

    /// <summary>
    /// Both readings go through the snapping getter. With 5 steps, a move from 0.5 to 0.6 is stored
    /// but raises no event, as both read 0.5. The handle is placed before listeners run.
    /// </summary>
    private void Set(float input, bool sendCallback)
    {
        float before = value;
        m_Value = float.IsNaN(input) ? 0 : MathEx.Clamp01(input);
        float after = value;
        UpdateVisuals();
        if (sendCallback && before != after) m_OnValueChanged.Invoke(after);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Brings a loaded value into range and places the handle without telling listeners.
        Set(m_Value, false);
    }

    protected internal override void OnDisable()
    {
        // Ends paging, so a bar disabled in mid-press doesn't go on paging when it is enabled
        // again.
        trackHeld = false;
        base.OnDisable();
    }

    private void UpdateVisuals()
    {
        if (m_HandleRect is null) return;
        // The handle can only travel the part of the track it doesn't cover. Value 0.25 with size
        // 0.2 gives 0.25 * 0.8 = 0.2, so its anchors run from 0.2 to 0.4, or from 0.6 to 0.8 when
        // reversed. The other axis keeps 0 to 1 and fills the track's width.
        float movement = value * (1 - m_Size);
        var min = Vector2.Zero;
        var max = Vector2.One;
        if (Reversed)
        {
            RectTransform.Set(ref min, Axis, 1 - movement - m_Size);
            RectTransform.Set(ref max, Axis, 1 - movement);
        }
        else
        {
            RectTransform.Set(ref min, Axis, movement);
            RectTransform.Set(ref max, Axis, movement + m_Size);
        }
        m_HandleRect.anchorMin = min;
        m_HandleRect.anchorMax = max;
    }

    private bool MayUse(PointerEventData e) => IsActive() && IsInteractable() && e.button == PointerEventData.InputButton.Left;

    private bool OverHandle(Vector2 screenPoint) =>
        m_HandleRect is not null && RectTransformUtility.RectangleContainsScreenPoint(m_HandleRect, screenPoint, null);

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayUse(eventData)) return;
        base.OnPointerDown(eventData);
        // The base call has already selected the bar and shown it pressed. On the handle that is
        // enough, since moving it is left to the drag.
        if (OverHandle(eventData.position)) return;
        trackHeld = true;
        trackPointer = eventData.position;
        PageTowards(trackPointer);
        // The first page happens at once, the next after 0.4 seconds, and later ones 0.1 seconds
        // apart.
        nextRepeat = Time.unscaledTime + RepeatDelay;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        trackHeld = false;
        base.OnPointerUp(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        // Dragging takes over from paging; otherwise the repeat would pull the handle away from
        // the pointer.
        trackHeld = false;
        if (!MayUse(eventData) || m_HandleRect is null) return;
        // Keep the point of the handle that was grabbed under the pointer.
        dragOffset = Vector2.Zero;
        // Uses the press position, not the current one, since the pointer may have moved already.
        // If the press was off the handle, the offset stays zero and the handle centres on the
        // pointer.
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(m_HandleRect, eventData.pressPosition, null, out var local) && OverHandle(eventData.pressPosition))
            dragOffset = local - m_HandleRect.rect.center;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!MayUse(eventData) || m_HandleRect is null) return;
        var track = Track;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.position, null, out var local)) return;
        float length = RectTransform.Get(track.rect.size, Axis);
        float free = length * (1 - m_Size);
        // A handle as long as its track has nowhere to go, and the division below needs a positive
        // length.
        if (free <= 0) return;
        float centre = RectTransform.Get(local - dragOffset - track.rect.min, Axis);
        // On a track 200 long with size 0.2, a centre at 60 starts the handle at 60 - 20 = 40, and
        // 40 / 160 gives 0.25. Reversed, the start is 200 - 60 - 20 = 120, giving 0.75. Set clamps
        // starts beyond either end.
        float start = centre - length * m_Size / 2;
        if (Reversed) start = length - centre - length * m_Size / 2;
        value = start / free;
    }

    private void PageTowards(Vector2 screenPoint)
    {
        var track = Track;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, screenPoint, null, out var local)) return;
        float length = RectTransform.Get(track.rect.size, Axis);
        if (length <= 0) return;
        float at = (RectTransform.Get(local, Axis) - RectTransform.Get(track.rect.min, Axis)) / length;
        if (Reversed) at = 1 - at;
        float handleStart = value * (1 - m_Size);
        // Paging stops once the handle covers the pointer. With size 0.2 and a press at 0.9 of the
        // track, value climbs from 0 in steps of 0.2 to 1, where the handle spans 0.8 to 1.
        if (at >= handleStart && at <= handleStart + m_Size) return;
        float step = Step(true);
        value = at < handleStart ? value - step : value + step;
    }

    protected internal override void Update()
    {
        if (trackHeld && Time.unscaledTime >= nextRepeat)
        {
            nextRepeat = Time.unscaledTime + RepeatInterval;
            PageTowards(trackPointer);
        }
        if (!IsInteractable() || EventSystem.current?.currentSelectedGameObject != gameObject) return;
        // Up and right raise the value of an upright bar; a reversed bar turns the keys round.
        int dir = 0;
        if (Axis == 0 && Input.GetKeyDown(KeyCode.RightArrow) || Axis == 1 && Input.GetKeyDown(KeyCode.UpArrow)) dir = 1;
        // If both keys of the axis go down in one frame, this later test wins.
        if (Axis == 0 && Input.GetKeyDown(KeyCode.LeftArrow) || Axis == 1 && Input.GetKeyDown(KeyCode.DownArrow)) dir = -1;
        if (dir == 0) return;
        if (Reversed) dir = -dir;
        // Moves one snap position when steps are set, such as 0.25 for 5 steps, and 0.1 otherwise.
        // Set stops it at the ends.
        value += dir * Step(false);
    }
}
