using System.Numerics;
using Wispwatch.Platform;
using static LayoutKit;

/// <summary>The map screen's top bar: back to the home screen, the AR switch, the event's web site and the follow button.</summary>
internal static class MapTopBar
{
    public const float Height = 130f;
    public const float Top = 40f;

    public readonly record struct Parts(Button FollowButton, Button ARButton, SceneObject EventSite);

    public static Parts Build(SceneObject canvas, LocationHandle handle)
    {
        var bar = FromTop(Node(canvas, "TopBar"), Top, Height, 40);

        var back = MakeButton(bar, "BackButton", "Home", Kind.Secondary, handle.goBack);
        At(back.SceneObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(240, Height));
        // The phone's Back goes home, unless a panel on top (a marker's, the website's) takes it first.
        BackPresses(bar, back);

        var site = MakeButton(bar, "EventSite", "Wispwatch", Kind.Secondary, null);
        At(site.SceneObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(260, 0), new Vector2(280, Height));
        var link = site.SceneObject.AddComponent<OpenWebsite>();
        link.WebsiteName = "Wispwatch";
        link.WebsiteAddress = EventSiteAddress;

        var ar = MakeButton(bar, "ARButton", "AR", Kind.Primary, handle.OnARButtonClicked);
        At(ar.SceneObject, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-340, 0), new Vector2(160, Height));

        var follow = MakeButton(bar, "LocationButton", "Follow me", Kind.Primary, handle.toggleFollowing);
        At(follow.SceneObject, new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(320, Height));
        return new Parts(follow, ar, site.SceneObject);
    }

    /// <summary>The event's own web site, asked about before it opens.</summary>
    public const string EventSiteAddress = "https://example.org/wispwatch";
}
