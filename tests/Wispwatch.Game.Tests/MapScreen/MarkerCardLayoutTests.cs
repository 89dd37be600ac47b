using System.Globalization;
using System.Text;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Game.Tests.MapScreen;

/// <summary>
/// The map's cards give way to each other, to the screen's edges, to the top bar and the foot panels, and to the
/// player's figure.
/// </summary>
public sealed class MarkerCardLayoutTests : IDisposable
{
    // Six small areas 120 m apart in a row and three sponsors between them: at the far zoom their cards would pile up.
    private readonly HuntFixture _crowded = new(CrowdedAreas(), CrowdedBusinesses());
    private readonly HuntFixture _hunt = new();

    public void Dispose()
    {
        _crowded.Dispose();
        _hunt.Dispose();
    }

    private static LocationHandle Handle => LocationHandle.instance!;
    private static TiledMap Map => Handle.map!;

    internal static string CrowdedAreas()
    {
        var areas = new StringBuilder("<Locations>");
        for (int i = 0; i < 6; i++)
        {
            // Each area is a 30 m square, so a 90 m gap lies between neighbours; the last one
            // reaches from 600 to 630 m east.
            double west = i * 120;
            areas.Append(CultureInfo.InvariantCulture, $"""
                <Location id="area{i}" title="Area {i}" thumb="marketsquare.png">{HuntFixture.Square(west, 0, west + 30, 30)}
                  <arlocation type="static" model="Wisp1" sound="none" ghoultype="the Wisp {i}" elevation="0.4" capturerange="35" visiblerange="70" direction="90" speed="0" facing="-1" fallbackradius="20" scale="1">{HuntFixture.Pt(west + 15, 15)}</arlocation>
                </Location>
                """);
        }
        return areas.Append("</Locations>").ToString();
    }

    internal static string CrowdedBusinesses()
    {
        var businesses = new StringBuilder("<Businesses>");
        // The sponsors fall into every second gap: they start 70, 310 and 550 m east, between
        // areas 0 and 1, 2 and 3, and 4 and 5. They lie 40 to 45 m north, just beyond the areas'
        // northern edge at 30.
        for (int i = 0; i < 3; i++)
            businesses.Append(CultureInfo.InvariantCulture,
                $"""<Location id="shop{i}" title="Shop {i}" thumb="corvidcoffee" description="Tea.">{HuntFixture.BusinessSquare(70 + i * 240, 40, 80 + i * 240, 45)}</Location>""");
        return businesses.Append("</Businesses>").ToString();
    }

    internal static HeadlessHost OpenZoomedIn(HuntFixture hunt, double east, double north, float zoom, int width = 540, int height = 960, bool arOn = false)
    {
        var host = hunt.Open(east, north, arOn, options: new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        host.RunUntil(() => Handle.firstZoomed, LocationHandle.LoadTimeOut + LocationHandle.OpeningZoomSeconds + 2, "the opening zoom");
        Map.SetZoom(zoom);
        host.Step(3);
        return host;
    }

    internal static List<(string Name, MarkerLook Look, UiRect Rect)> ShownCards(HeadlessHost host) =>
        host.Screen.Root.GetComponentsInChildren<MarkerBadge>()
            .Where(b => b.card!.SceneObject.ActiveInHierarchy)
            .Select(b => (b.SceneObject.Name, b.Look, b.card!.ScreenRect))
            .ToList();

    internal static UiRect RectOf(HeadlessHost host, string name) => host.Get(name).GetComponent<RectTransform>()!.ScreenRect;

    internal static UiRect FigureRect(HeadlessHost host) =>
        MarkerCardLayout.DrawnRect(host.Get("UserPosition"), Camera.Main(host.Screen)!) ?? throw new InvalidOperationException("the figure is not drawn");

    /// <summary>
    /// No shown card overlaps another card or pin (only pins may share room, when nothing else has room for them), none
    /// is cut by the screen's edge, and none covers the top bar, a shown foot panel or the player's figure.
    /// </summary>
    private static void AssertReadable(HeadlessHost host)
    {
        var cards = ShownCards(host);
        foreach (var (name, look, rect) in cards)
            Assert.True(rect.X >= -0.5f && rect.XMax <= host.ScreenWidth + 0.5f && rect.Y >= -0.5f && rect.YMax <= host.ScreenHeight + 0.5f,
                $"{name} ({look} {rect}) is cut by the edge of the {host.ScreenWidth}×{host.ScreenHeight} screen");
        for (int i = 0; i < cards.Count; i++)
            for (int j = i + 1; j < cards.Count; j++)
                Assert.False((cards[i].Look, cards[j].Look) != (MarkerLook.Pin, MarkerLook.Pin) && MarkerCardLayout.Overlap(cards[i].Rect, cards[j].Rect),
                    $"{cards[i].Name} ({cards[i].Look} {cards[i].Rect}) and {cards[j].Name} ({cards[j].Look} {cards[j].Rect}) overlap");
        var figure = FigureRect(host);
        var bar = RectOf(host, "TopBar");
        foreach (var (name, look, rect) in cards)
        {
            Assert.False(MarkerCardLayout.Overlap(rect, bar), $"{name} ({look} {rect}) is under the top bar {bar}");
            Assert.False(MarkerCardLayout.Overlap(rect, figure), $"{name} ({look} {rect}) covers the player's figure {figure}");
            foreach (var panel in new[] { "FallbackPanel", "LocationDetails" })
                if (host.IsVisible(panel))
                    Assert.False(MarkerCardLayout.Overlap(rect, RectOf(host, panel)), $"{name} ({look} {rect}) is under the panel {panel}");
        }
    }

    [Theory]
    [InlineData(300, -60, 14f, 540, 960)]
    [InlineData(300, -60, 15.5f, 540, 960)]
    [InlineData(300, -60, 17f, 540, 960)]
    [InlineData(255, 15, 14f, 540, 960)]     // inside an area: its panel at the foot
    [InlineData(60, -60, 14f, 1080, 2400)]
    [InlineData(300, -60, 17f, 1080, 2400)]
    public void Crowded_cards_give_way_so_that_none_covers_another_the_bar_or_the_player(double east, double north, float zoom, int width, int height)
    {
        using var host = OpenZoomedIn(_crowded, east, north, zoom, width, height);
        AssertReadable(host);
        // AssertReadable also passes when no card is shown at all, so hiding them all must be
        // ruled out here.
        Assert.NotEmpty(ShownCards(host));
    }

    [Theory]
    [InlineData(-60, 540, 960)]
    [InlineData(-20, 540, 960)]
    [InlineData(-20, 1080, 2400)]
    [InlineData(0, 540, 960)]     // the cards' feet beside the figure: its swinging limbs reach out and back at every stride
    [InlineData(0, 1080, 2400)]
    public void While_the_player_walks_past_them_cards_stay_on_the_screen_and_do_not_flicker(double north, int width, int height)
    {
        using var host = OpenZoomedIn(_crowded, -60, north, 17f, width, height);
        var badges = host.Screen.Root.GetComponentsInChildren<MarkerBadge>().ToList();
        // For each badge: its look now, the look it had before that, and when it last changed.
        // Before starts equal to Look, so a first change can never count as flicker.
        var looks = badges.ToDictionary(b => b, b => (Look: b.Look, Before: b.Look, Since: 0.0));
        // The walk starts 60 m west of the first area and heads for 700 m east, past the last one,
        // so cards enter and leave the screen on the way.
        var (lat, lng) = HuntFixture.At(700, north);
        host.Phone.WalkTo(lat, lng);
        double walked = 0;
        // 40 seconds at 60 frames a second. The looks are compared in every frame, as a flicker
        // may last only one, while the costlier layout check runs in every tenth.
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            host.Step();
            walked += 1.0 / 60;
            if (frame % 10 == 0) AssertReadable(host);
            foreach (var badge in badges)
            {
                var (look, before, since) = looks[badge];
                if (badge.Look == look) continue;
                // A card may give way and come back as the map moves, but not straight back within half a second.
                Assert.False(badge.Look == before && walked - since < 0.5,
                    $"{badge.SceneObject.Name} went {before} → {look} → {badge.Look} within {walked - since:0.00} s at {walked:0.00} s");
                looks[badge] = (badge.Look, look, walked);
            }
        }
    }

    [Fact]
    public void After_the_opening_zoom_the_cards_that_piled_up_far_out_grow_back_as_the_map_zooms_in()
    {
        using var host = OpenZoomedIn(_crowded, 300, -60, 14f);
        var far = ShownCards(host);
        Assert.Contains(far, c => c.Look == MarkerLook.Pin);

        Map.SetZoom(17f);
        host.Step(3);
        AssertReadable(host);
        // A marker crowded to a pin far out shows whole once it has room.
        Assert.Contains(ShownCards(host), near => near.Look == MarkerLook.Card && far.Any(f => f.Name == near.Name && f.Look == MarkerLook.Pin));
    }

    [Fact]
    public void A_pin_opens_its_markers_panel_like_the_whole_card()
    {
        using var host = OpenZoomedIn(_crowded, 300, -60, 14f);
        var pin = host.Screen.Root.GetComponentsInChildren<MarkerBadge>()
            .First(b => b.card!.SceneObject.ActiveInHierarchy && b.Look == MarkerLook.Pin);
        Assert.False(pin.title!.SceneObject.ActiveInHierarchy, "a pin shows its picture alone");

        // The full path picks out this very badge, as the objects inside the badges share their
        // names.
        host.Tap(pin.tappable!.PathFromRoot);
        Assert.True(host.IsVisible("MarkerPanel"));
        // Turns the object's name into the title in the data: "HuntMarker area3" becomes "Area 3"
        // and "BusinessMarker shop1" becomes "Shop 1". The first pin may belong to either kind, so
        // the title may stand in either panel.
        var title = pin.SceneObject.Name.Replace("HuntMarker area", "Area ").Replace("BusinessMarker shop", "Shop ");
        Assert.Contains(title, new[] { host.TextOf("MarkerClickPanel/LocationText"), host.TextOf("BusinessClickPanel/LocationText") });
    }

    [Theory]
    [InlineData(50, -82)]   // on the sponsor "near": its card would stand on the figure
    [InlineData(50, -138)]  // the Alpha Yard's card would reach under the top bar
    public void Cards_keep_off_the_player_and_the_top_bar_but_still_show_when_the_pin_has_room(double east, double north)
    {
        // AR is on so that no capture on the map hides the sponsor "near", whose card is one of
        // those that must find room.
        using var host = OpenZoomedIn(_hunt, east, north, 17f, arOn: true);
        AssertReadable(host);
        // Shows that alpha's card made room by changing its look or place, not by disappearing.
        Assert.Contains(ShownCards(host), c => c.Name == "HuntMarker alpha");
    }
}
