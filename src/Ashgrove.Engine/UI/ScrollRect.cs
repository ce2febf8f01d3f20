/*
 * Moves a content rectangle within a view in response to drags, the wheel, scrollbars and code.
 * Input handlers set the content's anchored position at once, while LateUpdate applies inertia and
 * elastic pull, samples the drag velocity, and then updates the bars and raises the change event.
 * These steps share viewBounds and contentBounds, which UpdateBounds must refresh before they are
 * read, because the content can move from outside. CalculateOffset supplies the correction at the
 * limits, and the prev fields hold the state last reported.
 */
using System.Numerics;

namespace Ashgrove.Engine.UI;

/// <summary>
/// A scroll view: dragging moves <see cref="content"/> inside <see cref="viewport"/>; after release
/// it keeps its velocity and slows down (inertia), and past the edges it is held back (clamped)
/// or pulled back (elastic). <see cref="onValueChanged"/> reports the normalized position
/// whenever the content or the bounds moved. Positions are in the viewport's local units.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType
    {
        Unrestricted = 0,
        Elastic = 1,
        Clamped = 2,
    }

    [Serializable]
    public class ScrollRectEvent : UIEvent<Vector2>
    {
    }

    public RectTransform? content;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;

    /// <summary>Seconds the elastic pull-back takes, roughly.</summary>
    public float elasticity = 0.1f;

    public bool inertia = true;

    /// <summary>The fraction of velocity left after one second.</summary>
    public float decelerationRate = 0.135f;

    public float scrollSensitivity = 1f;
    public RectTransform? viewport;

    [SerializeField] private ScrollRectEvent m_OnValueChanged = new();
    [SerializeField] private Scrollbar? m_HorizontalScrollbar;
    [SerializeField] private Scrollbar? m_VerticalScrollbar;

    [NonSerialized] private Vector2 velocityField;
    [NonSerialized] private bool dragging;
    /// <summary>
    /// Set by a wheel event and cleared at the end of LateUpdate; meanwhile the elastic pull-back
    /// is three times slower.
    /// </summary>
    [NonSerialized] private bool scrolling;
    /// <summary>
    /// Cursor and content position at the start of the drag. OnDrag works from this fixed pair
    /// instead of adding up steps, so corrections at the edges do not build up.
    /// </summary>
    [NonSerialized] private Vector2 pointerStartLocalCursor;
    [NonSerialized] private Vector2 contentStartPosition;
    [NonSerialized] private Rect viewBounds;
    [NonSerialized] private Rect contentBounds;
    /// <summary>
    /// The state at the last report, which LateUpdate compares to decide whether to raise the event
    /// and from which it measures drag velocity.
    /// </summary>
    [NonSerialized] private Rect prevViewBounds;
    [NonSerialized] private Rect prevContentBounds;
    [NonSerialized] private Vector2 prevPosition;
    [NonSerialized] private readonly Vector3[] corners = new Vector3[4];
    [NonSerialized] private Action<float>? horizontalBarMoved;
    [NonSerialized] private Action<float>? verticalBarMoved;
    [NonSerialized] private bool barsPlaced;

    public ScrollRectEvent onValueChanged
    {
        get => m_OnValueChanged;
        set => m_OnValueChanged = value ?? new ScrollRectEvent();
    }

    /// <summary>Content speed in units per second.</summary>
    public Vector2 velocity
    {
        get => velocityField;
        set => velocityField = value;
    }

    /// <summary>A bar that shows the horizontal position and, dragged, sets it.</summary>
    public Scrollbar? horizontalScrollbar
    {
        get => m_HorizontalScrollbar;
        set => Rehook(ref m_HorizontalScrollbar, value, HorizontalBarMoved);
    }

    /// <summary>A bar that shows the vertical position and, dragged, sets it.</summary>
    public Scrollbar? verticalScrollbar
    {
        get => m_VerticalScrollbar;
        set => Rehook(ref m_VerticalScrollbar, value, VerticalBarMoved);
    }

    /// <summary>
    /// Created on first use and kept, so that hooking and unhooking pass the same delegate.
    /// </summary>
    private Action<float> HorizontalBarMoved => horizontalBarMoved ??= v => SetNormalizedPosition(v, 0);

    private Action<float> VerticalBarMoved => verticalBarMoved ??= v => SetNormalizedPosition(v, 1);

    private void Rehook(ref Scrollbar? bar, Scrollbar? next, Action<float> moved)
    {
        // The old bar has to be released before the field is overwritten, or it would go on
        // scrolling this view. While disabled, the new bar is only stored; OnEnable hooks it.
        Unhook(bar, moved);
        bar = next;
        if (isActiveAndEnabled) Hook(bar, moved);
        UpdateScrollbars(Vector2.Zero);
    }

    private static void Hook(Scrollbar? bar, Action<float> moved)
    {
        if (bar is null) return;
        // Removing first keeps a bar that is hooked twice from holding two listeners.
        bar.onValueChanged.RemoveListener(moved);
        bar.onValueChanged.AddListener(moved);
    }

    private static void Unhook(Scrollbar? bar, Action<float>? moved)
    {
        if (bar is not null && moved is not null) bar.onValueChanged.RemoveListener(moved);
    }

    /// <summary>Sizes the bars' handles to the visible share of the content and places them at the position.</summary>
    private void UpdateScrollbars(Vector2 offset)
    {
        if (content is null) return;
        UpdateBounds();
        if (m_HorizontalScrollbar is not null)
        {
            // Overscroll shrinks the handle: a view of 200 over content of 800 gives 0.25, and 0.2
            // when the content is 40 past its limit. Content without width fills the bar.
            m_HorizontalScrollbar.size = contentBounds.width > 0 ? MathEx.Clamp01((viewBounds.width - MathF.Abs(offset.X)) / contentBounds.width) : 1;
            m_HorizontalScrollbar.value = horizontalNormalizedPosition;
        }
        if (m_VerticalScrollbar is not null)
        {
            m_VerticalScrollbar.size = contentBounds.height > 0 ? MathEx.Clamp01((viewBounds.height - MathF.Abs(offset.Y)) / contentBounds.height) : 1;
            m_VerticalScrollbar.value = verticalNormalizedPosition;
        }
    }

    public RectTransform viewRect => viewport ?? (RectTransform)transform;

    public bool isDragging => dragging;

    public void StopMovement() => velocityField = Vector2.Zero;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>0 with the content's left edge at the view's left, 1 with the right edges together.</summary>
    public float horizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 with the content's bottom at the view's bottom, 1 with the tops together.</summary>
    public float verticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = RectTransform.Get(contentBounds.size, axis);
        float viewSize = RectTransform.Get(viewBounds.size, axis);
        float viewMin = RectTransform.Get(viewBounds.min, axis);
        float contentMin = RectTransform.Get(contentBounds.min, axis);
        // With nothing hidden the division below would be by zero or by a negative number, so the
        // answer is one end or the other.
        if (contentSize <= viewSize || MathEx.Approximately(contentSize, viewSize)) return viewMin > contentMin ? 1 : 0;
        // Not clamped, so overscrolled content reads below 0 or above 1. With the view from -100
        // to 100 and content from -400 to 400, this is 300 / 600 = 0.5.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (content is null) return;
        UpdateBounds();
        float hidden = RectTransform.Get(contentBounds.size, axis) - RectTransform.Get(viewBounds.size, axis);
        // The inverse of GetNormalizedPosition. With a view minimum of -100 and 600 hidden, value
        // 1 puts the content's minimum at -700. Values outside 0 to 1 are accepted and move past
        // the edge.
        float targetMin = RectTransform.Get(viewBounds.min, axis) - value * hidden;
        float delta = targetMin - RectTransform.Get(contentBounds.min, axis);
        // Differences this small are ignored, so setting the position already shown neither moves
        // the content nor stops its motion.
        if (MathF.Abs(delta) <= 0.01f) return;
        var ap = content.anchoredPosition;
        RectTransform.Set(ref ap, axis, RectTransform.Get(ap, axis) + delta);
        content.anchoredPosition = ap;
        var v = velocityField;
        // Leftover speed on this axis would carry the content away from the requested position;
        // the other axis keeps its own.
        RectTransform.Set(ref v, axis, 0);
        velocityField = v;
        UpdateBounds();
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Stops coasting content before any drag has begun.
        velocityField = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || content is null) return;
        UpdateBounds();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, null, out pointerStartLocalCursor);
        contentStartPosition = content.anchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.button != PointerEventData.InputButton.Left || !IsActive() || content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, null, out var localCursor)) return;
        UpdateBounds();
        var position = contentStartPosition + (localCursor - pointerStartLocalCursor);
        var offset = CalculateOffset(position - content.anchoredPosition);
        // The offset brings the position fully back to the limit. That is final for clamped
        // movement and zero for unrestricted movement.
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // Elastic movement gives part of the overshoot back. Dragged 100 past the left limit
            // of a 200-wide view, offset.X is -100 and RubberDelta about -43, so the content rests
            // about 43 past the limit.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // The velocity is kept, and LateUpdate lets the content coast from it.
        dragging = false;
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActive() || content is null) return;
        UpdateBounds();
        var delta = data.scrollDelta;
        // The wheel reports down as positive; content moves up for it.
        delta.Y *= -1;
        if (vertical && !horizontal)
        {
            // On a one-axis view the stronger wheel direction drives that axis, so a sideways
            // wheel still scrolls a vertical list.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        scrolling = data.IsScrolling();
        var position = content.anchoredPosition + delta * scrollSensitivity;
        // Only clamped movement is corrected here; elastic movement may pass the edge and is
        // pulled back in LateUpdate.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null) return;
        // A locked axis keeps its present coordinate whatever the caller worked out, which covers
        // dragging, wheel and inertia in one place.
        if (!horizontal) position.X = content.anchoredPosition.X;
        if (!vertical) position.Y = content.anchoredPosition.Y;
        if (position == content.anchoredPosition) return;
        content.anchoredPosition = position;
        UpdateBounds();
    }

    protected internal override void OnEnable()
    {
        Hook(m_HorizontalScrollbar, HorizontalBarMoved);
        Hook(m_VerticalScrollbar, VerticalBarMoved);
        UpdateBounds();
        // Takes the present state as already reported, so that being enabled does not count as a
        // movement.
        UpdatePrevData();
    }

    protected internal override void OnDisable()
    {
        Unhook(m_HorizontalScrollbar, horizontalBarMoved);
        Unhook(m_VerticalScrollbar, verticalBarMoved);
        dragging = false;
        scrolling = false;
        velocityField = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (content is null) return;
        UpdateBounds();
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // Motion is left to the pointer during a drag. The dt test skips frames without elapsed
        // time and protects the division in SmoothDamp.
        if (!dragging && (offset != Vector2.Zero || velocityField != Vector2.Zero) && dt > 0)
        {
            var position = content.anchoredPosition;
            var v = velocityField;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = RectTransform.Get(offset, axis);
                float speed = RectTransform.Get(v, axis);
                // An axis past its limit is pulled back even with inertia off; the other axis can
                // coast in the same frame.
                if (movementType == MovementType.Elastic && off != 0)
                {
                    float smooth = scrolling ? elasticity * 3 : elasticity;
                    float p = RectTransform.Get(position, axis);
                    RectTransform.Set(ref position, axis, SmoothDamp(p, p + off, ref speed, smooth, dt));
                    if (MathF.Abs(speed) < 1) speed = 0;
                }
                else if (inertia)
                {
                    // The power makes the slowdown independent of frame rate: at 0.135, a speed of
                    // 1000 falls to 135 after one second however many frames that takes. Below 1
                    // unit per second it is set to zero, since decay alone would not end it.
                    speed *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    RectTransform.Set(ref position, axis, RectTransform.Get(position, axis) + speed * dt);
                }
                else
                {
                    speed = 0;
                }
                RectTransform.Set(ref v, axis, speed);
            }
            velocityField = v;
            if (movementType == MovementType.Clamped)
            {
                // Measured again for the new position, because the earlier offset described the
                // content before this frame's step.
                offset = CalculateOffset(position - content.anchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (dragging && inertia && dt > 0)
        {
            // Must come before UpdatePrevData, which overwrites prevPosition. The blend smooths
            // uneven pointer steps: a frame of 0.02 s moves the velocity 20% of the way. Holding
            // the pointer still pulls it towards zero, so a late release does not fling the
            // content.
            var newVelocity = (content.anchoredPosition - prevPosition) / dt;
            velocityField = Vector2.Lerp(velocityField, newVelocity, MathF.Min(1, dt * 10));
        }
        // The bars follow the first layout too, before anything moved.
        if (!barsPlaced)
        {
            barsPlaced = true;
            UpdateScrollbars(offset);
        }
        if (viewBounds != prevViewBounds || contentBounds != prevContentBounds || content.anchoredPosition != prevPosition)
        {
            UpdateScrollbars(offset);
            m_OnValueChanged.Invoke(normalizedPosition);
            // Taken after the listeners have run, so a move that one of them makes through
            // normalizedPosition is not reported again in the next frame.
            UpdatePrevData();
        }
        scrolling = false;
    }

    private void UpdatePrevData()
    {
        prevPosition = content?.anchoredPosition ?? Vector2.Zero;
        prevViewBounds = viewBounds;
        prevContentBounds = contentBounds;
    }

    private static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0) return 0;
        // Grows ever more slowly with the overshoot and stays below viewSize, keeping the sign:
        // 100 in a view of 200 gives about 43.
        return (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);
    }

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The floor prevents a division by zero when elasticity is 0; the pull-back is then
        // practically immediate.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates e to the power -x for a critically damped spring. From 0 towards 100 at
        // rest, with smoothTime 0.1 and dt 0.02, x is 0.4 and the factor about 0.67; the output is
        // about 6.2 and the velocity about 536.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step reached or crossed the target from either side. The value then snaps
        // to the target and the velocity becomes zero, so the content does not swing back and
        // forth.
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }

    /// <summary>The view's rectangle and the content's bounds, both in the view's local coordinates.</summary>
    protected void UpdateBounds()
    {
        var view = viewRect;
        viewBounds = view.rect;
        if (content is null)
        {
            contentBounds = default;
            return;
        }
        // The corners go through world space into the view's space, and their extremes give an
        // upright box even if the content is scaled or rotated.
        content.GetWorldCorners(corners);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = view.InverseTransformPoint(corners[i]);
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        var size = new Vector2(maxX - minX, maxY - minY);
        var centre = new Vector2(minX + size.X / 2, minY + size.Y / 2);
        // Content smaller than the view is treated as view-sized, placed by its pivot.
        var excess = viewBounds.size - size;
        var pivot = content.pivot;
        if (excess.X > 0)
        {
            // Grows the box so that the pivot's side stays fixed. In a view 200 wide, content from
            // 0 to 100 with pivot 0 gets centre 100 and spans 0 to 200; with pivot 1 it would span
            // -100 to 100.
            centre.X -= excess.X * (pivot.X - 0.5f);
            size.X = viewBounds.width;
        }
        if (excess.Y > 0)
        {
            centre.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = viewBounds.height;
        }
        contentBounds = new Rect(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>How far the content (moved by <paramref name="delta"/>) must move back to stay inside the limits.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = contentBounds.min;
        var max = contentBounds.max;
        if (horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            float maxOffset = viewBounds.xMax - max.X;
            float minOffset = viewBounds.xMin - min.X;
            // Negative when a gap opens at the left: content starting at the view's left and moved
            // by 30 yields -30. The left is tested before the right, so it wins if both have gaps.
            // The tolerance keeps rounding errors from starting a correction.
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            float maxOffset = viewBounds.yMax - max.Y;
            float minOffset = viewBounds.yMin - min.Y;
            // Here the top is tested first, so content too short for the view is aligned to the
            // top. A locked axis skips its block and reports no offset.
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }
}
