/*
 * Turns presses and drags into a number and shows that number through anchors. Pointer positions
 * become a fraction of the rectangle, normalizedValue maps the fraction to the range, and Set
 * clamps, stores, redraws and notifies. Code that assigns value takes the same path from Set
 * onwards, so both routes obey the same limits.
 */
using System.Numerics;

namespace Bellmoor.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by pressing or dragging
/// along the slider's rectangle. <see cref="fillRect"/> is stretched up to the value and
/// <see cref="handleRect"/> is anchored at it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _value;

    /// <summary>
    /// The range, direction and rect fields are plain: changing one neither clamps the stored value
    /// again nor redraws until the next Set or UpdateVisuals.
    /// </summary>
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public RectTransform? fillRect;
    public RectTransform? handleRect;

    public UIEvent<float> onValueChanged { get; } = new();

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>The value as a fraction 0 … 1 of the range.</summary>
    public float normalizedValue
    {
        // An empty range reads as 0 instead of dividing by zero. A range of 10 to 20 holding 15
        // gives 0.5.
        get => maxValue == minValue ? 0f : (_value - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    private void Set(float v, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds its upper one, so a range given backwards
        // is put in order first.
        float lo = MathF.Min(minValue, maxValue);
        float hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers)
        {
            // Midpoints round to the even neighbour: 2.5 becomes 2.
            v = MathF.Round(v);
        }
        if (v == _value)
        {
            // The value is unchanged but the range or rects may not be, so the visuals are still
            // refreshed, without an event.
            UpdateVisuals();
            return;
        }
        _value = v;
        UpdateVisuals();
        if (notify)
        {
            onValueChanged.Invoke(v);
        }
    }

    private bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void UpdateVisuals()
    {
        float t = Math.Clamp(normalizedValue, 0f, 1f);
        int axis = Vertical ? 1 : 0;
        if (fillRect != null)
        {
            Vector2 min = Vector2.Zero;
            Vector2 max = Vector2.One;
            if (Reversed)
            {
                // With t at 0.25 the fill spans 0.75 to 1, growing from the far end.
                SetAxis(ref min, axis, 1 - t);
            }
            else
            {
                SetAxis(ref max, axis, t);
            }
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect != null)
        {
            Vector2 min = Vector2.Zero;
            Vector2 max = Vector2.One;
            float at = Reversed ? 1 - t : t;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }

    protected override void Start() => UpdateVisuals();

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        SetFromPointer(e.position);
    }

    public void OnDrag(PointerEventData e) => SetFromPointer(e.position);

    private void SetFromPointer(Vector2 screen)
    {
        if (!IsInteractable() || !rectTransform.ScreenToLocal(screen, out var local))
        {
            return;
        }
        Rect r = rectTransform.rect;
        // A rectangle 200 wide with xMin -100 turns local X -50 into 0.25. Positions outside the
        // rectangle are clamped by normalizedValue.
        float t = Vertical ? (r.height > 0 ? (local.Y - r.yMin) / r.height : 0) : (r.width > 0 ? (local.X - r.xMin) / r.width : 0);
        normalizedValue = Reversed ? 1 - t : t;
    }
}
