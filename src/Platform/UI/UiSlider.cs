using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.UI;

/// <summary>
/// A horizontal slider from <see cref="MinValue"/> (left) to <see cref="MaxValue"/> (right). Any
/// change of the value (drag, keys, code) raises <see cref="OnValueChanged"/> once with the
/// clamped value; setting an equal value raises nothing.
/// </summary>
public sealed class UiSlider : UiSelectable
{
    float minValue, maxValue = 1f, value;
    bool wholeNumbers;
    UiRect? fillRect, handleRect;

    /// <summary>Handlers run with the new value on every change.</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Value at the left end.</summary>
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, true); } }

    /// <summary>Value at the right end.</summary>
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, true); } }

    /// <summary>Round the value to whole numbers.</summary>
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); } }

    /// <summary>The value, kept within min..max.</summary>
    public float Value { get => value; set => Set(value, true); }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Rect stretched from the left to the value (its anchors are driven).</summary>
    public UiRect? FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }

    /// <summary>Rect placed at the value (its horizontal anchors are driven).</summary>
    public UiRect? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }

    /// <summary>Rect the pointer position is measured against while dragging; the slider's own rect when null.</summary>
    public UiRect? DragArea { get; set; }

    /// <summary>Step of one key press: 1 for whole numbers, else a tenth of the range.</summary>
    public float KeyStep => wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;

    /// <summary>Sets the value without raising the change event.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    internal void DragTo(Vector2 pointerPx)
    {
        var r = DragArea != null ? DragArea.ScreenRect : ScreenRect;
        if (r.Width <= 0f) return;
        NormalizedValue = (pointerPx.X - r.X) / r.Width;
    }

    internal override bool Step(int direction)
    {
        if (!Interactable) return true; // a focused disabled slider still owns left/right
        Value = value + direction * KeyStep;
        return true;
    }

    void Set(float v, bool notify)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        if (!float.IsFinite(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == value) { UpdateVisuals(); return; }
        value = v;
        UpdateVisuals();
        if (notify && SceneObject != null) OnValueChanged.InvokeSafe(v, Log.Engine, SceneObject.Name);
    }

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (fillRect != null)
        {
            fillRect.AnchorMin = new Vector2(0f, fillRect.AnchorMin.Y);
            fillRect.AnchorMax = new Vector2(n, fillRect.AnchorMax.Y);
        }
        if (handleRect != null)
        {
            handleRect.AnchorMin = new Vector2(n, handleRect.AnchorMin.Y);
            handleRect.AnchorMax = new Vector2(n, handleRect.AnchorMax.Y);
        }
    }
}
