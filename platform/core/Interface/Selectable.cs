using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// Base of the widgets a player works (buttons, switches, sliders, text inputs): an interactable flag, combined with the
/// opacity groups above, and a tint on a target graphic while pressed or disabled.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Whether the widget reacts; the opacity groups above can switch it off too (see <see cref="IsInteractable"/>).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the press state; by default the first graphic on the widget's own object.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Tint when idle.</summary>
    public Vector4 NormalColour { get; set; } = Vector4.One;
    /// <summary>Tint while pressed.</summary>
    public Vector4 PressedColour { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    /// <summary>Tint while not interactable.</summary>
    public Vector4 DisabledColour { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True while a pointer that went down on it is held.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>True when the flag is set, the component is live and no opacity group above forbids interaction.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && InterfaceQuery.GroupsInteractable(SceneObject);

    /// <summary>The widget's rectangle (added when missing).</summary>
    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <inheritdoc />
    protected internal override void Awake()
    {
        if (SceneObject.GetComponent<RectTransform>() == null) SceneObject.AddComponent<RectTransform>();
        TargetGraphic ??= SceneObject.GetComponent<Graphic>();
        ApplyTint();
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        IsPressed = false;
        ApplyTint();
    }

    /// <inheritdoc />
    protected internal override void LateUpdate() => ApplyTint();

    /// <inheritdoc />
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
        ApplyTint();
    }

    /// <inheritdoc />
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPressed = false;
        ApplyTint();
    }

    private void ApplyTint()
    {
        if (TargetGraphic == null) return;
        TargetGraphic.Tint = !Interactable || !InterfaceQuery.GroupsInteractable(SceneObject) ? DisabledColour : IsPressed ? PressedColour : NormalColour;
    }
}
