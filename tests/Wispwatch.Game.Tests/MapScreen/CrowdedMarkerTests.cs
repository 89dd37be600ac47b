using System.Globalization;
using System.Text;
using System.Numerics;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Game.Tests.MapScreen;

/// <summary>
/// Where many markers stand so close together that not even their pins have room, each still shows at least its pin:
/// pins may share room or stand a little off their point, but none is left out, and none covers the top bar, a foot
/// panel, the player's figure, or is cut by the screen's edge.
/// </summary>
public sealed class CrowdedMarkerTests : IDisposable
{
    // Twelve small areas 15 m apart in a block and four sponsors among them: at any zoom their pins pile up.
    private readonly HuntFixture _block = new(BlockAreas(), BlockBusinesses());

    public void Dispose() => _block.Dispose();

    private static string BlockAreas()
    {
        var areas = new StringBuilder("<Locations>");
        for (int i = 0; i < 12; i++)
        {
            double west = i % 4 * 15, south = i / 4 * 15;
            areas.Append(CultureInfo.InvariantCulture, $"""
                <Location id="area{i}" title="Area {i}" thumb="marketsquare.png">{HuntFixture.Square(west, south, west + 10, south + 10)}
                  <arlocation type="static" model="Wisp1" sound="none" ghoultype="the Wisp {i}" elevation="0.4" capturerange="5" visiblerange="8" direction="90" speed="0" facing="-1" fallbackradius="3" scale="1">{HuntFixture.Pt(west + 5, south + 5)}</arlocation>
                </Location>
                """);
        }
        return areas.Append("</Locations>").ToString();
    }

    private static string BlockBusinesses()
    {
        var businesses = new StringBuilder("<Businesses>");
        for (int i = 0; i < 4; i++)
            businesses.Append(CultureInfo.InvariantCulture,
                $"""<Location id="shop{i}" title="Shop {i}" thumb="corvidcoffee" description="Tea.">{HuntFixture.BusinessSquare(10 + i * 15, 11, 12 + i * 15, 13)}</Location>""");
        return businesses.Append("</Businesses>").ToString();
    }

    [Theory]
    [InlineData(25, -60, 14f, 540, 960)]
    [InlineData(25, -60, 17f, 540, 960)]
    [InlineData(20, 20, 17f, 540, 960)]      // the figure in the middle of the block, its area's panel at the foot
    [InlineData(20, 20, 14f, 1080, 2400)]
    [InlineData(25, -60, 18f, 1080, 2400)]
    public void Every_marker_on_the_screen_shows_at_least_its_pin_without_covering_the_bar_or_the_player(double east, double north, float zoom, int width, int height)
    {
        using var host = MarkerCardLayoutTests.OpenZoomedIn(_block, east, north, zoom, width, height);
        var screen = new UiRect(0, 0, host.ScreenWidth, host.ScreenHeight);
        var bar = MarkerCardLayoutTests.RectOf(host, "TopBar");
        var figure = MarkerCardLayoutTests.FigureRect(host);
        // The markers the screen made for the block's areas and sponsors, not its templates.
        var badges = host.Screen.Root.GetComponentsInChildren<MarkerBadge>().Where(b => b.arranged).ToList();
        Assert.Equal(16, badges.Count);
        int seen = 0;
        foreach (var badge in badges)
        {
            var point = badge.ScreenPoint;
            // The screen itself hides the marker of the area the player stands in and the sponsors beside it.
            if (!badge.SceneObject.ActiveInHierarchy || !badge.Placeable || !Inside(screen, point) || Inside(bar, point)) continue;
            seen++;
            Assert.True(badge.card!.SceneObject.ActiveInHierarchy && badge.Look != MarkerLook.Hidden,
                $"{badge.SceneObject.Name} at {point} is left out of the {width}×{height} screen");
            var rect = badge.card.ScreenRect;
            // A nudged pin still stands by its own marker.
            Assert.True(Vector2.Distance(new Vector2(rect.X + rect.Width / 2, rect.Y), point) <= 4.5f * rect.Width,
                $"{badge.SceneObject.Name} ({rect}) stands far from its point {point}");
        }
        Assert.True(seen >= 11, $"only {seen} of the block's markers are on the screen");

        var cards = MarkerCardLayoutTests.ShownCards(host);
        foreach (var (name, look, rect) in cards)
        {
            Assert.True(rect.X >= -0.5f && rect.XMax <= host.ScreenWidth + 0.5f && rect.Y >= -0.5f && rect.YMax <= host.ScreenHeight + 0.5f,
                $"{name} ({look} {rect}) is cut by the edge of the screen");
            Assert.False(MarkerCardLayout.Overlap(rect, bar), $"{name} ({look} {rect}) is under the top bar {bar}");
            Assert.False(MarkerCardLayout.Overlap(rect, figure), $"{name} ({look} {rect}) covers the player's figure {figure}");
            if (host.IsVisible("FallbackPanel"))
                Assert.False(MarkerCardLayout.Overlap(rect, MarkerCardLayoutTests.RectOf(host, "FallbackPanel")), $"{name} ({look} {rect}) is under the foot panel");
        }
        // Only pins share room: a whole card is never covered.
        foreach (var card in cards.Where(c => c.Look == MarkerLook.Card))
            Assert.DoesNotContain(cards, other => other.Name != card.Name && MarkerCardLayout.Overlap(card.Rect, other.Rect));
    }

    private static bool Inside(UiRect r, Vector2 p) => p.X > r.X && p.X < r.XMax && p.Y > r.Y && p.Y < r.YMax;
}
