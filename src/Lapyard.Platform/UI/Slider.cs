using System.Numerics;
using Lapyard.Platform.Input;

namespace Lapyard.Platform.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill and a handle; an
/// interactable slider follows the pointer while pressed. Used non-interactable it is a progress bar.
/// <para><see cref="FillRect"/> is stretched from the start edge to the value and <see cref="HandleRect"/>
/// is anchored at the value, both within their parents' rectangles.</para>
/// </summary>
public class Slider : Selectable
{
    float minValue;
    float maxValue = 1f;
    float value;
    bool wholeNumbers;

    public UiEvent<float> OnValueChanged { get; private set; } = new();
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue
    {
        get => minValue;
        set { minValue = value; Set(this.value, true); }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; Set(this.value, true); }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set { wholeNumbers = value; Set(this.value, true); }
    }

    /// <summary>Clamped to the range (and rounded with <see cref="WholeNumbers"/>); a change tells <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>The value as 0 … 1 of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : Clamp01((value - minValue) / (maxValue - minValue));
        set => Value = minValue + (maxValue - minValue) * Clamp01(value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    protected override bool PassesDragsToScrollView => false;

    // The track must stay under the finger, so a slider does not shrink while pressed.
    public Slider() => PressedScale = 1f;

    protected override void OnCreated()
    {
        base.OnCreated();
        OnValueChanged = OnValueChanged.Copy();
        UpdateVisuals();
    }

    protected override void OnPress(PointerEventData e) => FollowPointer(e.Position);

    public override void OnPointerDrag(PointerEventData e)
    {
        base.OnPointerDrag(e);
        if (IsPressed && IsInteractable()) FollowPointer(e.Position);
    }

    protected override void OnClicked(PointerEventData e) { }

    void FollowPointer(Vector2 screen)
    {
        // The track is the handle's (or fill's) parent rectangle, else the slider's own.
        var track = HandleRect?.GameObject.Parent?.GetComponent<RectTransform>()
                    ?? FillRect?.GameObject.Parent?.GetComponent<RectTransform>()
                    ?? RectTransform;
        var r = track.Frame;
        if (!track.ScreenToLayout(screen, out var p)) return;
        var rect = r.Layout;
        float t = Direction switch
        {
            SliderDirection.LeftToRight => rect.Width > 0 ? (p.X - rect.X) / rect.Width : 0,
            SliderDirection.RightToLeft => rect.Width > 0 ? (rect.Right - p.X) / rect.Width : 0,
            SliderDirection.BottomToTop => rect.Height > 0 ? (rect.Bottom - p.Y) / rect.Height : 0,
            _ => rect.Height > 0 ? (p.Y - rect.Y) / rect.Height : 0,
        };
        NormalizedValue = t;
    }

    void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) v = minValue;
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == value) { UpdateVisuals(); return; }
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        // On a y-down canvas "bottom to top" grows from the larger y.
        if (FillRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (horizontal) { if (reversed) min.X = 1 - t; else max.X = t; }
            else { if (reversed) min.Y = 1 - t; else max.Y = t; }
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            float at = reversed ? 1 - t : t;
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (horizontal) { min.X = max.X = at; } else { min.Y = max.Y = at; }
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }
}
