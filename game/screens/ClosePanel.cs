using Wispwatch.Platform;

/// <summary>A tap target that closes a panel.</summary>
public class ClosePanel : Component, IPointerClickHandler
{
    public SceneObject? panel;

    public void OnPointerClick(PointerEventData eventData) => panel?.SetActive(false);
}
