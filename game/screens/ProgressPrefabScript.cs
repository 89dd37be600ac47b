using Hollowmere.Classes;
using Wispwatch.Platform;

/// <summary>One row of the progress list: an area's thumbnail, title and what the player has achieved there.</summary>
public class ProgressPrefabScript : Component, IPointerClickHandler
{
    public HuntArea? area;
    public Image? LocationImage;
    public Text? titleText;
    public Text? detailsText;

    /// <summary>The tint that turns an uncaught area's thumbnail into a dark silhouette.</summary>
    public static readonly System.Numerics.Vector4 UncaughtTint = new(0.09f, 0.11f, 0.2f, 1f);

    public void setInformation(HuntArea shown)
    {
        area = shown;
        if (LocationImage != null)
        {
            // A missing thumbnail is no error: the row simply shows none.
            LocationImage.Picture = GamePictures.Load(Host, GamePictures.ThumbnailName(shown.thumbImage));
            LocationImage.Enabled = LocationImage.Picture != null;
            // A collection to fill: a spirit not caught yet shows as a dark silhouette of its picture, a caught one in colour.
            LocationImage.Colour = shown.completed ? System.Numerics.Vector4.One : UncaughtTint;
        }
        if (titleText != null) titleText.Content = shown.title ?? "";
        if (SceneObject.FindChild("Canvas")?.GetComponent<Canvas>() is { } surface && Screen != null)
            surface.WorldCamera = Camera.Main(Screen);
        if (detailsText != null) detailsText.Content = describe(shown);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (area == null || !TesterAccess.IsTester(Host.Settings)) return;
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
