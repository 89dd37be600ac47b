namespace Wispwatch.Platform;

/// <summary>Clips the widgets below it to its rectangle: outside it they are neither drawn nor hit by pointers.</summary>
public sealed class RectMask : Component
{
    /// <inheritdoc />
    protected internal override void OnEnable() => SceneObject.GetComponent<RectTransform>()?.MarkDirty();
    /// <inheritdoc />
    protected internal override void OnDisable() => SceneObject.GetComponent<RectTransform>()?.MarkDirty();
}
