/*
 * Turns pointer positions into a value within a range and mirrors that value in the anchors of the
 * fill and handle. Value changes go through Set, which clamps, updates the visuals and raises the
 * event only for a real change made with notification. A press records the grab offset that later
 * drags reuse, so OnPointerDown has to run before OnDrag.
 */
using System.Numerics;

namespace Brassvale.Ui;

/// <summary>
/// A horizontal value control. The fill's right anchor and the handle's anchors follow the value's fraction of
/// the range; pressing the track jumps there, dragging the handle moves it from where it was grabbed.
/// </summary>
public sealed class Slider : Selectable
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private float grabOffset;

    public Element? FillRect { get; set; }

    public Element? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Set(this.value, false);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, false);
        }
    }

    /// <summary>Setting it raises <see cref="OnValueChanged"/> when the (clamped) value changes.</summary>
    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>
    /// An empty or inverted range gives 0 instead of dividing by zero.
    /// </summary>
    public float NormalizedValue => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;

    public event Action<float>? OnValueChanged;

    /// <summary>
    /// With no threshold, UiCanvas begins the drag during the press itself.
    /// </summary>
    public override float DragThreshold => 0f;

    public override bool Drags => true;

    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    public override void OnAttached()
    {
        base.OnAttached();
        // Replaces the base class's default target, so the tint lands on the handle.
        if (HandleRect?.Graphic != null)
            TargetGraphic = HandleRect.Graphic;
        UpdateVisuals();
    }

    /// <summary>Moves fill and handle to the current value (call after assigning them).</summary>
    public void UpdateVisuals()
    {
        var t = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(t, FillRect.AnchorMax.Y);
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(t, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(t, HandleRect.AnchorMax.Y);
        }
    }

    protected internal override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable)
            return;
        // With the handle's centre at 40, a press at 43 stores 3; subtracting it later keeps the
        // handle from jumping.
        grabOffset = HandleRect != null && HandleRect.Rect.Contains(e.Position) ? e.Position.X - HandleRect.Rect.Center.X : 0f;
        SetFromPointer(e.Position);
    }

    protected internal override void OnDrag(PointerEvent e)
    {
        if (IsInteractable)
            SetFromPointer(e.Position);
    }

    private void SetFromPointer(Vector2 position)
    {
        var area = (HandleRect?.Parent ?? FillRect?.Parent ?? Element).Rect;
        if (area.Width <= 0f)
            return;
        // With no grab offset, a pointer at 50 over an area starting at -100 and 200 wide gives
        // 0.75.
        var t = Math.Clamp((position.X - grabOffset - area.X) / area.Width, 0f, 1f);
        Set(minValue + t * (maxValue - minValue), true);
    }

    private void Set(float newValue, bool notify)
    {
        // Math.Clamp throws when min exceeds max, which happens briefly if MinValue becomes 5
        // while MaxValue is still 1.
        var clamped = maxValue >= minValue ? Math.Clamp(newValue, minValue, maxValue) : minValue;
        if (clamped == value)
        {
            // The range may have moved under an unchanged value, shifting its fraction.
            UpdateVisuals();
            return;
        }
        value = clamped;
        UpdateVisuals();
        if (notify)
            OnValueChanged?.Invoke(value);
    }
}
