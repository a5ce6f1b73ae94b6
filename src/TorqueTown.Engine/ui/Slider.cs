/*
 * Turns a press or drag into a number within limits and moves the fill and handle to match.
 * Pointer events pass through FollowPointer to NormalizedValue, then Value, then the private Set,
 * which the other value and limit setters also call. Set stores the number and updates the visuals
 * before it calls the listeners, so a callback reads the new state.
 */
using System.Numerics;

namespace TorqueTown.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between MinValue and MaxValue set by pressing or dragging along the control. The fill
/// element's anchors and the handle's position follow the value.
/// </summary>
public sealed class Slider : Selectable
{
    private float value;
    private float minValue;
    private float maxValue = 1f;

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    /// <summary>Stretched from the start to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Anchored at the value.</summary>
    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public bool WholeNumbers { get; set; }

    /// <summary>
    /// The value is clamped again to the new limits, so changing one can itself raise
    /// OnValueChanged: 8 on 0..10 becomes 5 when MaxValue is set to 5.
    /// </summary>
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, true); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, true); } }

    public float Value { get => value; set => Set(value, true); }

    public float NormalizedValue
    {
        // Equal limits give 0 instead of dividing by zero. Swapped limits work too: from 10 down
        // to 0, a value of 2.5 gives 0.75.
        get => MathF.Abs(maxValue - minValue) < 1e-9f ? 0f : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * MathEx.Clamp01(value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != value;
        value = v;
        // Runs even when the value is unchanged, as a new limit moves it: 0.5 sits halfway along
        // 0..1 but a quarter along 0..2.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        float t = MathEx.Clamp01(NormalizedValue);
        int axis = Vertical ? 1 : 0;
        if (FillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // With t at 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed.
            if (Reversed) Set(ref min, axis, 1f - t); else Set(ref max, axis, t);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null)
        {
            var a = new Vector2(0.5f, 0.5f);
            Set(ref a, axis, Reversed ? 1f - t : t);
            // Read back first so that the anchors across the sliding axis stay as they were set.
            var min = HandleRect.AnchorMin;
            var max = HandleRect.AnchorMax;
            Set(ref min, axis, a[axis]);
            Set(ref max, axis, a[axis]);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    protected internal override void Start() => UpdateVisuals();

    public override bool HandlesDrag => true;

    public override void OnPointerDown(PointerEventData e) => FollowPointer(e);
    public override void OnDrag(PointerEventData e) => FollowPointer(e);

    private void FollowPointer(PointerEventData e)
    {
        // UiWorld checks this when a press starts but not on each drag step, so a slider switched
        // off during a drag stops following here.
        if (!IsInteractable()) return;
        var r = RectTransform.ScreenRect;
        // On a track from x 100 to 300, a pointer at 150 gives 0.25. Past either end,
        // NormalizedValue clamps the result.
        float t = Vertical
            ? (r.Height <= 0f ? 0f : (e.Position.Y - r.Y) / r.Height)
            : (r.Width <= 0f ? 0f : (e.Position.X - r.X) / r.Width);
        if (Reversed) t = 1f - t;
        NormalizedValue = t;
    }

    protected internal override void OnCloned(Component original, CloneMap map) => OnValueChanged = new UiEvent<float>();
}
