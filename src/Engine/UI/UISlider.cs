namespace Bastionfall.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging
/// across the slider's rectangle (left to right), or with Left and Right while selected. The fill
/// image's fill amount and the handle's anchors follow the value.
/// </summary>
public sealed class UISlider : UIControl, IReceivesDrag
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;

    /// <summary>Change per arrow key, as a fraction of the range (whole numbers step by at least 1).</summary>
    public float keyStep = 0.1f;

    public UIImage fillImage;
    public UIRect handle;

    public WiredEvent<float> onValueChanged = new();

    public event Action<float> valueChanged;

    [Authored] float m_Value;

    public float value
    {
        get => m_Value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => maxValue > minValue ? (m_Value - minValue) / (maxValue - minValue) : 0f;
        set => this.value = minValue + (maxValue - minValue) * MathUtil.Clamp01(value);
    }

    /// <summary>Sets the value without raising the change events (loading a setting).</summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        if (float.IsNaN(v))
            return;
        v = MathUtil.Clamp(v, minValue, maxValue);
        if (wholeNumbers)
            v = FloatMath.Round(v);
        var changed = v != m_Value;
        m_Value = v;
        UpdateVisuals();
        if (changed && notify)
        {
            onValueChanged.Invoke(v);
            valueChanged?.Invoke(v);
        }
    }

    internal void UpdateVisuals()
    {
        var t = normalizedValue;
        if (fillImage is not null)
            fillImage.fillAmount = t;
        if (handle is not null)
        {
            handle.anchorMin = new System.Numerics.Vector2(t, handle.anchorMin.Y);
            handle.anchorMax = new System.Numerics.Vector2(t, handle.anchorMax.Y);
        }
    }

    void SetFromPointer(UIPointerEvent pointer)
    {
        var r = rect.screenRect;
        if (r.width > 0f && isInteractable)
            normalizedValue = (pointer.position.X - r.x) / r.width;
    }

    public override void OnPointerDown(UIPointerEvent pointer)
    {
        base.OnPointerDown(pointer);
        SetFromPointer(pointer);
    }

    public void OnBeginDrag(UIPointerEvent pointer) => SetFromPointer(pointer);

    public void OnDrag(UIPointerEvent pointer) => SetFromPointer(pointer);

    public void OnEndDrag(UIPointerEvent pointer)
    {
    }

    public override void OnNavigate(NavigationDirection direction)
    {
        if (direction is NavigationDirection.Left or NavigationDirection.Right && isInteractable)
        {
            var step = (maxValue - minValue) * keyStep;
            if (wholeNumbers)
                step = FloatMath.Max(1f, FloatMath.Round(step));
            value = m_Value + (direction == NavigationDirection.Right ? step : -step);
            return;
        }
        base.OnNavigate(direction);
    }
}
