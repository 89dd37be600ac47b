using Hollowmere.Classes;
using Wispwatch.Platform;

/// <summary>One row of the progress list: an area's thumbnail, title and what the player has achieved there.</summary>
public class ProgressPrefabScript : Component, IPointerClickHandler
{
    public HuntArea? area;
    public Image? LocationImage;
    public Text? titleText;
    public Text? detailsText;

    public void setInformation(HuntArea shown)
    {
        area = shown;
        if (LocationImage != null)
        {
            // A missing thumbnail is no error: the row simply shows none.
            LocationImage.Picture = GamePictures.Load(Host, GamePictures.ThumbnailName(shown.thumbImage));
            LocationImage.Enabled = LocationImage.Picture != null;
        }
        if (titleText != null) titleText.Content = shown.title ?? "";
        if (SceneObject.FindChild("Canvas")?.GetComponent<Canvas>() is { } surface && Screen != null)
            surface.WorldCamera = Camera.Main(Screen);
        if (detailsText != null) detailsText.Content = describe(shown);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (area == null || Host.Settings.GetInt("Tester") != 1) return;
        LocationHandle.startTestMode(area, Host);
    }

    internal static string describe(HuntArea shown)
    {
        if (!shown.completed) return "You have not caught the spirit in this area yet.";
        var spirit = shown.arPoint?.ghoulType ?? "";
        return shown.offerClaimed
            ? "You have caught " + spirit + " in this area and you have claimed your offer."
            : "You have caught " + spirit + " in this area.";
    }
}
