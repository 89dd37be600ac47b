namespace Wispwatch.Platform;

/// <summary>Preferred sizes a layout group uses for this widget (negative = not set), or a request to be left out of the layout.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>Leave this widget out of its parent's layout group.</summary>
    public bool IgnoreLayout { get; set { field = value; Touch(); } }
    /// <summary>Preferred width in canvas units; negative when not set.</summary>
    public float PreferredWidth { get; set { field = value; Touch(); } } = -1;
    /// <summary>Preferred height in canvas units; negative when not set.</summary>
    public float PreferredHeight { get; set { field = value; Touch(); } } = -1;

    private void Touch() => SceneObject?.Parent?.GetComponent<RectTransform>()?.MarkDirty();
}
