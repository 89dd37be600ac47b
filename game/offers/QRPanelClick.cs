using Wispwatch.Platform;

/// <summary>The tap target of the offers screen that gives way to the typed-code panel.</summary>
public class QRPanelClick : Component, IPointerClickHandler
{
    /// <summary>The typed-code panel.</summary>
    public SceneObject? enterCodePanel;

    public void OnPointerClick(PointerEventData eventData)
    {
        SceneObject.SetActive(false);
        enterCodePanel?.SetActive(true);
    }
}
