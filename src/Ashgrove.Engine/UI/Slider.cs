/*
 * Converts a pointer position along a track into a number between two limits, and draws that
 * number as anchors or a fill amount. Presses and drags both run UpdateDrag, which sets
 * normalizedValue, then value, and so ends in Set, where the number is clamped, rounded if asked,
 * stored, drawn and announced. Every accepted press moves the value to the pointer, even one on
 * the handle. The limits may be given in either order.
 */
using System.Numerics;

namespace Ashgrove.Engine.UI;

/// <summary>A value between a minimum and a maximum, set by pressing or dragging along the slider; the fill and the handle follow it.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction
    {
        LeftToRight = 0,
        RightToLeft = 1,
        BottomToTop = 2,
        TopToBottom = 3,
    }

    [Serializable]
    public class SliderEvent : UIEvent<float>
    {
    }

    [SerializeField] private RectTransform? m_FillRect;
    [SerializeField] private RectTransform? m_HandleRect;
    [SerializeField] private Direction m_Direction = Direction.LeftToRight;
    [SerializeField] private float m_MinValue;
    [SerializeField] private float m_MaxValue = 1;
    [SerializeField] private bool m_WholeNumbers;
    [SerializeField] private float m_Value;
    [SerializeField] private SliderEvent m_OnValueChanged = new();

    public RectTransform? fillRect
    {
        get => m_FillRect;
        set
        {
            m_FillRect = value;
            UpdateVisuals();
        }
    }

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

    public float minValue
    {
        get => m_MinValue;
        set
        {
            m_MinValue = value;
            Set(m_Value, true);
        }
    }

    public float maxValue
    {
        get => m_MaxValue;
        set
        {
            m_MaxValue = value;
            // Clamps the current value to the new limit. Lowering the maximum from 10 to 5 turns a
            // value of 8 into 5 and raises the event.
            Set(m_Value, true);
        }
    }

    public bool wholeNumbers
    {
        get => m_WholeNumbers;
        set
        {
            m_WholeNumbers = value;
            // Turning this on changes a stored 2.6 to 3 and raises the event. The fraction isn't
            // kept, so turning it off again leaves 3.
            Set(m_Value, true);
        }
    }

    public float value
    {
        get => m_WholeNumbers ? MathF.Round(m_Value) : m_Value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // Equal limits leave no span to measure against, so the position is then 0.
        get => MathEx.Approximately(m_MinValue, m_MaxValue) ? 0 : MathEx.InverseLerp(m_MinValue, m_MaxValue, value);
        // With limits 10 and 20, 0.25 asks for 12.5. Whole numbers round that to 12, as halves go
        // to the even neighbour, and the handle then sits at 0.2.
        set => this.value = m_MinValue + (m_MaxValue - m_MinValue) * MathEx.Clamp01(value);
    }

    public SliderEvent onValueChanged
    {
        get => m_OnValueChanged;
        set => m_OnValueChanged = value ?? new SliderEvent();
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private bool Reversed => m_Direction is Direction.RightToLeft or Direction.TopToBottom;

    private int Axis => m_Direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private void Set(float input, bool sendCallback)
    {
        // Math.Clamp throws when its lower bound is above its upper one, so the limits are sorted
        // first.
        float lo = MathF.Min(m_MinValue, m_MaxValue), hi = MathF.Max(m_MinValue, m_MaxValue);
        float v = Math.Clamp(input, lo, hi);
        if (m_WholeNumbers) v = MathF.Round(v);
        if (m_Value == v) return;
        // Stored and drawn before the event, so a listener that reads the slider sees the new
        // value.
        m_Value = v;
        UpdateVisuals();
        if (sendCallback) m_OnValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Set(m_Value, false);
        // Needed as well as Set, which returns before drawing when the loaded value is already
        // valid.
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        if (m_FillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // A filled image shows the value through its fill amount, so its rectangle keeps the
            // whole area. Any other fill is resized by its anchors: 0.3 spans 0 to 0.3, or 0.7 to
            // 1 when reversed.
            if (m_FillRect.GetComponent<Image>() is { type: Image.Type.Filled } fillImage)
            {
                fillImage.fillAmount = n;
            }
            else if (Reversed)
            {
                RectTransform.Set(ref min, Axis, 1 - n);
            }
            else
            {
                RectTransform.Set(ref max, Axis, n);
            }
            m_FillRect.anchorMin = min;
            m_FillRect.anchorMax = max;
        }
        if (m_HandleRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Both anchors on the axis meet at this point, so the handle is moved and not
            // stretched.
            float at = Reversed ? 1 - n : n;
            RectTransform.Set(ref min, Axis, at);
            RectTransform.Set(ref max, Axis, at);
            m_HandleRect.anchorMin = min;
            m_HandleRect.anchorMax = max;
        }
    }

    private bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && e.button == PointerEventData.InputButton.Left;

    private void UpdateDrag(PointerEventData e)
    {
        // Measured in the handle's parent first, because the handle's anchors refer to it; the
        // fill's parent and then the slider's own rectangle stand in.
        var area = m_HandleRect?.parent as RectTransform ?? m_FillRect?.parent as RectTransform ?? (RectTransform)transform;
        var size = RectTransform.Get(area.rect.size, Axis);
        if (size <= 0) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.position, null, out var local)) return;
        // In an area 200 long whose minimum is -100, a local position of -50 gives 50 / 200 =
        // 0.25, or 0.75 reversed. A pointer past an end holds the value at that limit.
        float t = MathEx.Clamp01((RectTransform.Get(local, Axis) - RectTransform.Get(area.rect.min, Axis)) / size);
        normalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Checked before the base call, so a slider that can't be used doesn't record the press
        // either.
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        // Tested on each drag event, so a slider switched off in mid-drag stops following the
        // pointer.
        if (MayDrag(eventData)) UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}
