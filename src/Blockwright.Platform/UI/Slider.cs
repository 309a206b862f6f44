namespace Blockwright.Platform.UI;

/// <summary>
/// A horizontal slider: a pointer pressed on it, or dragged after the press, sets its value from
/// where along the slider's own rectangle it is, left end <see cref="minValue"/>, right end
/// <see cref="maxValue"/>. The handle and the fill are rects under the slider whose anchors follow
/// the value, so any renderer that draws images draws it. <see cref="onValueChanged"/> runs for
/// each change, <see cref="onReleased"/> when the pointer lets go (the moment to store a setting).
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public float minValue;
    public float maxValue = 1f;
    /// <summary>Values are rounded to whole numbers (a setting kept as an integer).</summary>
    public bool wholeNumbers;
    /// <summary>Placed at the value along the slider (its horizontal anchors both at the value's share).</summary>
    public RectTransform? handleRect;
    /// <summary>Stretched from the left end to the value.</summary>
    public RectTransform? fillRect;
    public bool interactable = true;

    public UiEvent onValueChanged = new();
    public UiEvent onReleased = new();

    private float current;

    public float value
    {
        get => current;
        set
        {
            float v = Clamp(value);
            if (v == current) return;
            current = v;
            Refresh();
            onValueChanged.Invoke();
        }
    }

    /// <summary>The value's place between the ends, 0 to 1.</summary>
    public float normalizedValue => maxValue > minValue ? (current - minValue) / (maxValue - minValue) : 0f;

    /// <summary>Sets the value without telling the listeners (showing a stored setting).</summary>
    public void SetValueWithoutNotify(float v)
    {
        current = Clamp(v);
        Refresh();
    }

    /// <summary>The value a pointer at screen x stands for on a slider spanning left..right on screen.</summary>
    public static float ValueAt(float x, float left, float right, float min, float max, bool whole)
    {
        float t = right > left ? Math.Clamp((x - left) / (right - left), 0f, 1f) : 0f;
        float v = min + t * (max - min);
        return whole ? MathF.Round(v) : v;
    }

    public void OnPointerDown(PointerEventData eventData) => Follow(eventData);

    public void OnDrag(PointerEventData eventData) => Follow(eventData);

    public void OnPointerUp(PointerEventData eventData)
    {
        if (interactable) onReleased.Invoke();
    }

    protected internal override void OnCloned()
    {
        onValueChanged = new UiEvent(onValueChanged);
        onReleased = new UiEvent(onReleased);
    }

    private void Follow(PointerEventData eventData)
    {
        if (!interactable) return;
        var own = gameObject.GetRectTransform();
        if (own == null || !own.TryGetScreenRect(out var r)) return;
        value = ValueAt(eventData.position.X, r.x, r.x + r.width, minValue, maxValue, wholeNumbers);
    }

    private float Clamp(float v)
    {
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Refresh()
    {
        float t = normalizedValue;
        if (handleRect != null)
        {
            handleRect.anchorMin = new System.Numerics.Vector2(t, handleRect.anchorMin.Y);
            handleRect.anchorMax = new System.Numerics.Vector2(t, handleRect.anchorMax.Y);
        }
        if (fillRect != null)
        {
            fillRect.anchorMin = new System.Numerics.Vector2(0, fillRect.anchorMin.Y);
            fillRect.anchorMax = new System.Numerics.Vector2(t, fillRect.anchorMax.Y);
        }
    }
}
