/*
 * Maps a pointer position to a number and shows that number by moving anchors. Press and drag both
 * go through SetFromPointer, which turns the point into a fraction for NormalizedValue, whose
 * setter hands the scaled result to Value. Writes to the value end in SetValue, which limits the
 * number, stores it, updates the visuals and only then notifies.
 */
using System.Numerics;

namespace Pulp.Engine;

public enum SliderDirection
{
    LeftToRight,
    BottomToTop,
}

/// <summary>A value between a minimum and a maximum, set by dragging along the slider.</summary>
public sealed class Slider : Selectable
{
    private float _value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool WholeNumbers { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Stretched from the start to the value, if set.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value, if set.</summary>
    public RectTransform? HandleRect { get; set; }

    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0f : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + ((MaxValue - MinValue) * Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    protected override void OnPointerDown(Vector2 screenPoint) => SetFromPointer(screenPoint);

    protected override void OnDrag(Vector2 screenPoint) => SetFromPointer(screenPoint);

    private void SetFromPointer(Vector2 screenPoint)
    {
        if (!IsInteractable())
        {
            return;
        }

        // The track is the handle's parent, else the fill's parent, else the slider itself. With X
        // 100 and Width 200, a point at X 150 gives 0.25; past either end, the NormalizedValue
        // setter clamps the result.
        var area = (HandleRect?.ParentRect ?? FillRect?.ParentRect ?? RectTransform).GetScreenRect();
        var t = Direction == SliderDirection.LeftToRight
            ? (area.Width > 0f ? (screenPoint.X - area.X) / area.Width : 0f)
            : (area.Height > 0f ? (screenPoint.Y - area.Y) / area.Height : 0f);
        NormalizedValue = t;
    }

    private void SetValue(float value, bool notify)
    {
        // Math.Clamp throws when its minimum exceeds its maximum, so the ends are sorted first and
        // a reversed range works.
        var lo = MathF.Min(MinValue, MaxValue);
        var hi = MathF.Max(MinValue, MaxValue);
        value = Math.Clamp(value, lo, hi);
        if (WholeNumbers)
        {
            value = MathF.Round(value);
        }

        // An unchanged value raises no event but still refreshes the anchors, since the range,
        // direction or rectangles may have changed in the meantime.
        if (value == _value)
        {
            UpdateVisuals();
            return;
        }

        _value = value;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateVisuals()
    {
        // Clamped because the range may have changed after the value was stored.
        var n = Math.Clamp(NormalizedValue, 0f, 1f);
        if (FillRect is not null)
        {
            FillRect.AnchorMin = Vector2.Zero;
            FillRect.AnchorMax = Direction == SliderDirection.LeftToRight ? new Vector2(n, 1f) : new Vector2(1f, n);
        }

        if (HandleRect is not null)
        {
            var anchor = Direction == SliderDirection.LeftToRight ? new Vector2(n, 0.5f) : new Vector2(0.5f, n);
            HandleRect.AnchorMin = anchor;
            HandleRect.AnchorMax = anchor;
        }
    }
}
