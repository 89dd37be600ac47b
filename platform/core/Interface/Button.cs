namespace Wispwatch.Platform;

/// <summary>A button: a tap on it (down and up on it without moving away) calls the <see cref="OnClick"/> listeners while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>The listeners called on a tap.</summary>
    public UiEvent OnClick { get; private set; } = new();

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Does what a tap does: calls the listeners when interactable.</summary>
    public void Press()
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    /// <inheritdoc />
    protected internal override Component CloneInto()
    {
        var copy = (Button)base.CloneInto();
        copy.OnClick = OnClick.Copy(null);
        return copy;
    }

    /// <inheritdoc />
    protected internal override void RemapReferences(IReadOnlyDictionary<object, object> map)
    {
        base.RemapReferences(map);
        OnClick = OnClick.Copy(map);
    }
}
