using Wispwatch.Platform;

/// <summary>A text input's focus ring: a lantern-coloured frame shown while the input has the focus.</summary>
internal sealed class FocusRing : Component
{
    public InputField? input;
    public SceneObject? ring;

    private bool _shown;

    protected override void LateUpdate()
    {
        bool focused = input is { IsFocused: true };
        if (focused == _shown) return;
        _shown = focused;
        ring?.SetActive(focused);
    }
}
