using Wispwatch.Platform;

/// <summary>
/// A button's pressed look: while a finger holds it, a shade covers it (beside the engine's own darker tint) and its
/// caption sinks a little, so a press is seen at once, before the tap takes effect.
/// </summary>
internal sealed class PressedLook : Component
{
    /// <summary>How far the caption sinks while pressed, in interface units.</summary>
    public const float Sink = 5f;

    public Selectable? control;
    public SceneObject? shade;
    public RectTransform? caption;

    private bool _shownPressed;

    protected override void LateUpdate()
    {
        bool pressed = control is { IsPressed: true };
        if (pressed == _shownPressed) return;
        _shownPressed = pressed;
        shade?.SetActive(pressed);
        if (caption != null) caption.AnchoredPosition += new System.Numerics.Vector2(0, pressed ? -Sink : Sink);
    }

    protected override void OnDisable()
    {
        if (!_shownPressed) return;
        _shownPressed = false;
        shade?.SetActive(false);
        if (caption != null) caption.AnchoredPosition += new System.Numerics.Vector2(0, Sink);
    }
}
