namespace Wispwatch.Platform;

/// <summary>
/// An on/off switch. A tap flips <see cref="IsOn"/>; every change of the state (by tap or by code) calls
/// <see cref="OnValueChanged"/> with the new state, unless made with <see cref="SetIsOnWithoutNotify"/>.
/// The <see cref="Checkmark"/> graphic is enabled while on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;

    /// <summary>The graphic shown while on.</summary>
    public Graphic? Checkmark { get; set; }

    /// <summary>Listeners told the new state.</summary>
    public UiValueEvent<bool> OnValueChanged { get; private set; } = new();

    /// <summary>The state; setting a different value notifies the listeners.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Changes the state without calling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (Checkmark != null) Checkmark.Enabled = value;
    }

    /// <inheritdoc />
    protected internal override void Awake()
    {
        base.Awake();
        if (Checkmark != null) Checkmark.Enabled = _isOn;
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) IsOn = !IsOn;
    }

    /// <inheritdoc />
    protected internal override Component CloneInto()
    {
        var copy = (Toggle)base.CloneInto();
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
