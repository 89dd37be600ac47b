using Assets.Classes;
using Wispwatch.Platform;

/// <summary>The business panel's tap: opens the sponsor's web site when the business shown has a link.</summary>
public class BusinessMarkerLink : Component, IPointerClickHandler
{
    /// <summary>The business shown, when it has a link; otherwise null.</summary>
    public BusinessLocation? business;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (business == null || string.IsNullOrEmpty(business.link)) return;
        WebAddress.Open(Host, business.link);
    }
}
