namespace Wispwatch.Platform;

/// <summary>
/// A text input. A tap on it gives it the input focus (a tap elsewhere takes it away); while focused, typed text is
/// inserted at the caret, Backspace and Delete remove characters, and Enter (one-line inputs) or Escape ends editing;
/// Enter also tells <see cref="OnSubmit"/>, so a form can press its main button. <see cref="OnValueChanged"/> hears every
/// change of <see cref="Text"/>; <see cref="OnEndEdit"/> hears the text when the focus is lost. A one-line input keeps
/// its text on one line and, when the text is wider than the input, shows the part around the caret (the start while
/// not focused), so the caret always stays inside. Characters the <see cref="ContentType"/> does not accept, control characters, and characters beyond
/// <see cref="CharacterLimit"/> are dropped. Password and pin inputs show one '*' per character.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";
    private int _caret;
    private int _limit;

    /// <summary>The text element showing what was typed (or its mask).</summary>
    public Text? TextComponent { get; set; }
    /// <summary>The graphic shown while the input is empty.</summary>
    public Graphic? Placeholder { get; set; }
    /// <summary>What is accepted and how it shows.</summary>
    public InputContentType ContentType { get; set { field = value; ShowText(); } } = InputContentType.Standard;
    /// <summary>Enter adds a line break instead of ending the editing.</summary>
    public bool MultiLine { get; set; }
    /// <summary>The masking character of password and pin inputs.</summary>
    public char AsteriskChar { get; set { field = value; ShowText(); } } = '*';
    /// <summary>Listeners told the text after each change.</summary>
    public UiValueEvent<string> OnValueChanged { get; private set; } = new();
    /// <summary>Listeners told the text when editing ends.</summary>
    public UiValueEvent<string> OnEndEdit { get; private set; } = new();
    /// <summary>Listeners told the text when Enter ends the editing of a one-line input.</summary>
    public UiValueEvent<string> OnSubmit { get; private set; } = new();

    /// <summary>
    /// Index in <see cref="DisplayText"/> of the first character the text element shows: 0 for multi-line inputs and for
    /// one-line texts that fit; larger while a long one-line text is scrolled to keep the caret in view.
    /// </summary>
    public int VisibleStart { get; private set; }

    /// <summary>True while this input has the focus.</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>Caret position: the number of characters before it, 0..length.</summary>
    public int CaretPosition { get => _caret; set => _caret = Math.Clamp(value, 0, _text.Length); }

    /// <summary>The most characters accepted; 0 for no limit. Lowering it shortens the text.</summary>
    public int CharacterLimit
    {
        get => _limit;
        set
        {
            _limit = Math.Max(0, value);
            if (_limit > 0 && _text.Length > _limit) Text = _text[.._limit];
        }
    }

    /// <summary>The text (null is ""); cut to the character limit. A change notifies <see cref="OnValueChanged"/>.</summary>
    public string Text
    {
        get => _text;
        set
        {
            string before = _text;
            SetTextWithoutNotify(value);
            if (_text != before) OnValueChanged.Invoke(_text);
        }
    }

    /// <summary>What the text element shows: the text, or its mask for password and pin inputs.</summary>
    public string DisplayText => ContentType is InputContentType.Password or InputContentType.Pin ? new string(AsteriskChar, _text.Length) : _text;

    /// <summary>Sets the text without calling the listeners.</summary>
    public void SetTextWithoutNotify(string? value)
    {
        value ??= "";
        if (_limit > 0 && value.Length > _limit) value = value[.._limit];
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        ShowText();
    }

    /// <summary>Gives this input the focus, with the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled) return;
        var router = SceneObject.Host is { } h ? PointerRouter.Of(h) : null;
        if (router != null) router.Focus(this);
        else IsFocused = true;
        _caret = _text.Length;
        ShowText();
    }

    /// <summary>Takes the focus away (ends editing).</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        var router = SceneObject.Host is { } h ? PointerRouter.Of(h) : null;
        if (router != null && router.FocusedInput == this) router.Focus(null);
        else LoseFocus();
    }

    internal void LoseFocus()
    {
        if (!IsFocused) return;
        IsFocused = false;
        ShowText();
        OnEndEdit.Invoke(_text);
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable() && !IsFocused) ActivateInputField();
    }

    /// <summary>Inserts typed text at the caret, as a keyboard would.</summary>
    public void Type(string typed)
    {
        if (!IsFocused || !IsInteractable()) return;
        foreach (char ch in typed)
        {
            if (ch == '\n' || ch == '\r') { PressKey(Key.Enter); if (!IsFocused) return; continue; }
            if (char.IsControl(ch) || !Accepts(ch)) continue;
            if (_limit > 0 && _text.Length >= _limit) continue;
            string next = _text.Insert(_caret, ch.ToString());
            _caret++;
            Text = next;
        }
    }

    /// <summary>Handles an editing key.</summary>
    public void PressKey(Key key)
    {
        if (!IsFocused) return;
        switch (key)
        {
            case Key.Backspace when _caret > 0 && IsInteractable():
                _caret--;
                Text = _text.Remove(_caret, 1);
                break;
            case Key.Delete when _caret < _text.Length && IsInteractable():
                Text = _text.Remove(_caret, 1);
                break;
            case Key.Enter when MultiLine && IsInteractable():
                if (_limit > 0 && _text.Length >= _limit) break;
                _caret++;
                Text = _text.Insert(_caret - 1, "\n");
                break;
            case Key.Enter:
                DeactivateInputField();
                if (!MultiLine) OnSubmit.Invoke(_text);
                break;
            case Key.Escape:
                DeactivateInputField();
                break;
            case Key.Left: _caret = Math.Max(0, _caret - 1); break;
            case Key.Right: _caret = Math.Min(_text.Length, _caret + 1); break;
            case Key.Home: _caret = 0; break;
            case Key.End: _caret = _text.Length; break;
        }
        ShowText();
    }

    private bool Accepts(char ch) => ContentType switch
    {
        InputContentType.Pin => char.IsAsciiDigit(ch),
        InputContentType.IntegerNumber => char.IsAsciiDigit(ch) || (ch == '-' && _caret == 0 && !_text.Contains('-')),
        InputContentType.DecimalNumber => char.IsAsciiDigit(ch) || (ch == '-' && _caret == 0 && !_text.Contains('-')) || (ch == '.' && !_text.Contains('.')),
        InputContentType.Alphanumeric => char.IsLetterOrDigit(ch),
        _ => true,
    };

    private (string Shown, int Caret, bool Focused, float Width, int Size, ITextMeasurer? Measurer) _windowFor;

    private void ShowText()
    {
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0;
        var text = TextComponent;
        if (text == null) return;
        var shown = DisplayText;
        if (MultiLine)
        {
            VisibleStart = 0;
            text.Content = shown;
            return;
        }
        if (text.Wrap) text.Wrap = false;
        if (text.BestFit) text.BestFit = false;
        var width = text.SceneObject?.GetComponent<RectTransform>()?.Rect.Width ?? 0;
        var key = (shown, _caret, IsFocused, width, text.FontSize, text.Measurer);
        if (key == _windowFor) return;
        _windowFor = key;
        var (start, end) = Window(shown, IsFocused ? _caret : 0, VisibleStart, width, text.FontSize, text.Measurer);
        VisibleStart = start;
        text.Content = start == 0 && end == shown.Length ? shown : shown[start..end];
    }

    /// <summary>The characters [start, end) of a one-line text that fit <paramref name="width"/> with the caret among them.</summary>
    internal static (int Start, int End) Window(string shown, int caret, int start, float width, float size, ITextMeasurer m)
    {
        if (width <= 0 || m.LineWidth(shown, size) <= width) return (0, shown.Length);
        caret = Math.Clamp(caret, 0, shown.Length);
        start = Math.Clamp(start, 0, caret);
        while (start < caret && m.LineWidth(shown.AsSpan(start, caret - start), size) > width) start++;
        // After deleting, fill the input again from the left rather than leave a gap at the end.
        while (start > 0 && m.LineWidth(shown.AsSpan(start - 1), size) <= width) start--;
        int end = caret;
        while (end < shown.Length && m.LineWidth(shown.AsSpan(start, end + 1 - start), size) <= width) end++;
        return (start, end);
    }

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        // The rectangle may have changed size (a turned phone, a resized window): the shown part follows it.
        if (!MultiLine) ShowText();
    }

    /// <inheritdoc />
    protected internal override void Awake()
    {
        base.Awake();
        ShowText();
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    /// <inheritdoc />
    protected internal override Component CloneInto()
    {
        var copy = (InputField)base.CloneInto();
        copy.IsFocused = false;
        copy.OnValueChanged = OnValueChanged.Copy(null);
        copy.OnEndEdit = OnEndEdit.Copy(null);
        copy.OnSubmit = OnSubmit.Copy(null);
        copy._windowFor = default;
        return copy;
    }

    /// <inheritdoc />
    protected internal override void RemapReferences(IReadOnlyDictionary<object, object> map)
    {
        base.RemapReferences(map);
        OnValueChanged = OnValueChanged.Copy(map);
        OnEndEdit = OnEndEdit.Copy(map);
        OnSubmit = OnSubmit.Copy(map);
    }
}
