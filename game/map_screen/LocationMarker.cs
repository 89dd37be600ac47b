using Assets.Classes;
using Hollowmere.Classes;
using LocationTriggering;
using Wispwatch.Platform;

/// <summary>
/// The tappable part of a hunt-area or business marker: a quick tap opens the marker panel describing what the
/// marker stands for; a press held 0.3 seconds or longer (a drag of the map that began on the marker) opens nothing.
/// </summary>
public class LocationMarker : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>Longest press, in seconds, that still counts as a tap.</summary>
    public const float LongestTap = 0.3f;
    /// <summary>Height of a business description box, in interface units.</summary>
    public const float BusinessDescriptionHeight = 180f;

    public LocationTrigger? area;
    public SceneObject? markerPanel;
    public SceneObject? businessPanel;
    public SceneObject? huntPanel;
    public float clickTime;
    public float clickDuration;

    protected override void Start()
    {
        huntPanel = markerPanel?.FindChild("MarkerClickPanel");
        businessPanel = markerPanel?.FindChild("BusinessClickPanel");
    }

    public void OnPointerDown(PointerEventData eventData) => clickTime = (float)Host.Time.RealtimeSinceStartup;

    public void OnPointerUp(PointerEventData eventData) => clickDuration = (float)Host.Time.RealtimeSinceStartup - clickTime;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (clickDuration >= LongestTap || markerPanel == null) return;
        markerPanel.SetActive(true);
        if (area is HuntArea hunt) ShowHuntArea(hunt);
        else if (area is BusinessLocation business) ShowBusiness(business);
    }

    private void ShowHuntArea(HuntArea hunt)
    {
        huntPanel?.SetActive(true);
        businessPanel?.SetActive(false);
        if (huntPanel == null) return;
        SetText(huntPanel, "LocationText", hunt.title);
        SetText(huntPanel, "DescriptionText", DescriptionOf(hunt));
        // Hidden for an area whose offer is taken, and shown again for the next area tapped: the panel is shared by every
        // area, so a hint hidden once would otherwise stay hidden for all of them.
        huntPanel.FindChild("TapText")?.SetActive(!(hunt.completed && (hunt.offerClaimed || hunt.drawEntered)));
    }

    /// <summary>What the hunt panel says of an area: go and catch it, or that it is done (the two forms are kept as they are).</summary>
    public static string DescriptionOf(HuntArea hunt) =>
        !hunt.completed ? "Go to this location to catch the spirit."
        : hunt.drawEntered ? "You have completed this area."
        : "You have completed this area";

    private void ShowBusiness(BusinessLocation business)
    {
        huntPanel?.SetActive(false);
        businessPanel?.SetActive(true);
        if (businessPanel == null) return;
        SetText(businessPanel, "LocationText", business.title);
        if (businessPanel.FindChild("SponsorLogo")?.GetComponent<Image>() is { } logo)
            logo.Picture = string.IsNullOrEmpty(business.thumbImage) ? null : Host.Loader.LoadPicture("Logos/" + business.thumbImage);
        var description = businessPanel.FindChild("DescriptionText");
        if (description != null)
        {
            SetText(businessPanel, "DescriptionText", business.description);
            if (description.GetComponent<RectTransform>() is { } box)
                box.SizeDelta = new System.Numerics.Vector2(box.SizeDelta.X, BusinessDescriptionHeight);
        }
        var hasLink = !string.IsNullOrEmpty(business.link);
        businessPanel.FindChild("TapText")?.SetActive(hasLink);
        if (businessPanel.GetComponent<BusinessMarkerLink>() is { } link) link.business = hasLink ? business : null;
    }

    private static void SetText(SceneObject panel, string child, string? content)
    {
        if (panel.FindChild(child)?.GetComponent<Text>() is { } text) text.Content = content ?? "";
    }
}
