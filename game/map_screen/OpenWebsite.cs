using Wispwatch.Platform;

/// <summary>A control that asks, in a pop-up, whether to go to a web site before opening it.</summary>
public class OpenWebsite : Component, IPointerClickHandler
{
    public string WebsiteName = "";
    public string WebsiteAddress = "";
    /// <summary>Where the pop-up is placed.</summary>
    public SceneObject? Parent;
    /// <summary>The pop-up's template (kept inactive); it carries a <see cref="WebsitePrefab"/>.</summary>
    public SceneObject? Prefab;

    public void OnPointerClick(PointerEventData eventData) => openWebsite();

    /// <summary>Places a copy of the pop-up under <see cref="Parent"/> asking about this site.</summary>
    public void openWebsite()
    {
        if (Prefab == null) return;
        var popup = Prefab.Clone(Parent ?? SceneObject.Parent);
        popup.SetActive(true);
        popup.GetComponent<WebsitePrefab>()?.setDestination(WebsiteName, WebsiteAddress);
    }
}
