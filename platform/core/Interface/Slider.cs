using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> picked by pressing or dragging along the slider's
/// rectangle. <see cref="FillRect"/> (stretched from the start to the value) and <see cref="HandleRect"/> (placed at the
/// value) follow it. Every change calls <see cref="OnValueChanged"/> unless made with <see cref="SetValueWithoutNotify"/>.
/// </summary>
public sealed class Slider : Selectable, IBeginDragHandler, IDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;

    /// <summary>Which way the value grows.</summary>
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    /// <summary>Only whole numbers.</summary>
    public bool WholeNumbers { get; set; }
    /// <summary>Stretched from the start edge to the value.</summary>
    public RectTransform? FillRect { get; set; }
    /// <summary>Placed at the value.</summary>
    public RectTransform? HandleRect { get; set; }
    /// <summary>Listeners told the new value.</summary>
    public UiValueEvent<float> OnValueChanged { get; private set; } = new();

    /// <summary>The smallest value.</summary>
    public float MinValue { get => _min; set { _min = value; SetValueWithoutNotify(_value); } }
    /// <summary>The largest value.</summary>
    public float MaxValue { get => _max; set { _max = value; SetValueWithoutNotify(_value); } }

    /// <summary>The value, kept within [min, max] (and whole when <see cref="WholeNumbers"/>); a change notifies the listeners.</summary>
    public float Value
    {
        get => _value;
        set
        {
            float before = _value;
            SetValueWithoutNotify(value);
            if (_value != before) OnValueChanged.Invoke(_value);
        }
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without calling the listeners.</summary>
    public void SetValueWithoutNotify(float value)
    {
        if (float.IsNaN(value)) value = _min;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        value = Math.Clamp(value, lo, hi);
        if (WholeNumbers) value = MathF.Round(value);
        _value = value;
        PlaceParts();
    }

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    /// <inheritdoc />
    public void OnBeginDrag(PointerEventData eventData) { }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    private void SetFromPointer(Vector2 screenPoint)
    {
        var area = (FillRect?.ParentRect ?? HandleRect?.ParentRect ?? RectTransform);
        var local = area.ScreenToLocal(screenPoint);
        var r = area.Rect;
        float t = Direction switch
        {
            SliderDirection.LeftToRight => (local.X - r.X) / MathF.Max(r.Width, 1e-3f),
            SliderDirection.RightToLeft => 1f - (local.X - r.X) / MathF.Max(r.Width, 1e-3f),
            SliderDirection.BottomToTop => (local.Y - r.Y) / MathF.Max(r.Height, 1e-3f),
            _ => 1f - (local.Y - r.Y) / MathF.Max(r.Height, 1e-3f),
        };
        NormalizedValue = t;
    }

    private void PlaceParts()
    {
        float t = NormalizedValue;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect != null)
        {
            var min = FillRect.AnchorMin; var max = FillRect.AnchorMax;
            if (horizontal) { if (reversed) { min.X = 1 - t; max.X = 1; } else { min.X = 0; max.X = t; } }
            else { if (reversed) { min.Y = 1 - t; max.Y = 1; } else { min.Y = 0; max.Y = t; } }
            FillRect.AnchorMin = min; FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            var min = HandleRect.AnchorMin; var max = HandleRect.AnchorMax;
            float at = reversed ? 1 - t : t;
            if (horizontal) { min.X = max.X = at; } else { min.Y = max.Y = at; }
            HandleRect.AnchorMin = min; HandleRect.AnchorMax = max;
        }
    }

    /// <inheritdoc />
    protected internal override void Awake()
    {
        base.Awake();
        PlaceParts();
    }

    /// <inheritdoc />
    protected internal override Component CloneInto()
    {
        var copy = (Slider)base.CloneInto();
        copy.OnValueChanged = OnValueChanged.Copy(null);
        return copy;
    }

    /// <inheritdoc />
    protected internal override void RemapReferences(IReadOnlyDictionary<object, object> map)
    {
        base.RemapReferences(map);
        OnValueChanged = OnValueChanged.Copy(map);
    }
}
