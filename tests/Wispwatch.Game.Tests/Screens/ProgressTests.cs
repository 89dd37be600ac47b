/*
 * Tests the home screen's progress panel, which lists the hunt areas with what was caught and
 * claimed in each. EventRunningTests supplies a date service inside the event window, OpenProgress
 * passes the launch gate and taps the panel open, and Rows reads the rows then active. Tests
 * change the outcome through the settings store, a temporary resources folder or the screen size,
 * all before the panel opens. The areas and the test mode live in static members of
 * LocationHandle, which a tap on a row changes for a tester. The last test calls that test mode
 * directly with an area it builds itself.
 */
using System.Xml.Linq;
using Hollowmere.Classes;
using LocationTriggering;
using LocationTriggering.Utilities;
using Wispwatch.Game.Tests.Support;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Game.Tests.Screens;

public sealed class ProgressTests : EventRunningTests
{
    /// <summary>
    /// The callback fills the settings store before the home screen opens, so the rows are built
    /// from its values. The caller owns the host and must dispose it.
    /// </summary>
    private HeadlessHost OpenProgress(Action<ISettingsStore>? before = null, HeadlessOptions? options = null)
    {
        var host = OpenHome(options, before);
        host.Tap("Progress");
        return host;
    }

    /// <summary>
    /// Taps the middle of the row by position. The layout is refreshed first, since the row's
    /// rectangle could otherwise be out of date and the tap land elsewhere.
    /// </summary>
    private static void TapRow(HeadlessHost host, SceneObject row)
    {
        host.Layout.Refresh(host.Screen);
        host.TapAt(row.GetComponent<RectTransform>()!.ScreenRect.Center);
    }

    /// <summary>
    /// Gives a snapshot of the active children only, so take it again after scrolling. A visible
    /// ProblemRow is among them and has to be filtered out by name.
    /// </summary>
    private static List<SceneObject> Rows(HeadlessHost host) =>
        host.Get("ProgressList/Viewport/Content").Children.Where(c => c.ActiveSelf).ToList();

    [Fact]
    public void With_nothing_caught_every_row_says_so_and_the_summary_counts_none()
    {
        using var host = OpenProgress();

        var rows = Rows(host);
        Assert.Equal("0 of 10 areas completed.", host.TextOf("StatusText"));
        Assert.Equal(10, rows.Count);
        Assert.All(rows, r => Assert.Equal("You have not caught the spirit in this area yet.",
            r.Find("Canvas/DetailsText")!.GetComponent<Text>()!.Content));
        Assert.Equal("Market Square", rows[0].Find("Canvas/TitleText")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void Each_row_tells_what_was_caught_and_claimed()
    {
        // The keys are an area's id followed by Complete or Claimed. Only a Complete of 1 counts
        // as caught: a claim without a catch (churchyard) and a Complete of 2 (quillbridge) do
        // not, so four areas with keys give 2 of 10.
        using var host = OpenProgress(s =>
        {
            s.SetInt("marketsquareComplete", 1);
            s.SetInt("oldmillComplete", 1);
            s.SetInt("oldmillClaimed", 1);
            s.SetInt("churchyardClaimed", 1);
            s.SetInt("quillbridgeComplete", 2);
        });

        // Read after the panel is open, when the areas have been loaded. The rows follow the order
        // of this list, so one index serves both.
        var areas = LocationHandle.locations!;
        var rows = Rows(host);
        string Details(int i) => rows[i].Find("Canvas/DetailsText")!.GetComponent<Text>()!.Content;

        Assert.Equal("2 of 10 areas completed.", host.TextOf("StatusText"));
        Assert.Equal($"You have caught {areas[0].arPoint!.ghoulType} in this area.", Details(0));
        Assert.Equal($"You have caught {areas[1].arPoint!.ghoulType} in this area and you have claimed your offer.", Details(1));
        Assert.Equal("You have not caught the spirit in this area yet.", Details(2));
        Assert.Equal("You have not caught the spirit in this area yet.", Details(3));
    }

    [Fact]
    public void Rows_show_the_areas_thumbnails()
    {
        // A folder of its own holds the shipped area list and a single small thumbnail, so the
        // picture found can only be the one written here.
        var resources = TestFolders.Fresh();
        File.Copy(Path.Combine(Repository.Resources, "locations.xml"), Path.Combine(resources, "locations.xml"));
        Directory.CreateDirectory(Path.Combine(resources, "Thumbnails"));
        File.WriteAllBytes(Path.Combine(resources, "Thumbnails", "marketsquare.png"), PngEncoder.Encode(new Texture(4, 4)));
        using var host = OpenProgress(options: new HeadlessOptions { ResourcesFolder = resources });

        var picture = Rows(host)[0].Find("LocationImage")!.GetComponent<Image>()!.Picture;

        Assert.NotNull(picture);
        // The picture carries its resource name, which has the folder but no file extension.
        Assert.Equal("Thumbnails/marketsquare", picture!.Name);
    }

    /// <summary>
    /// The first two cases spoil one coordinate and cost only the second area. NaN needs its own
    /// refusal because .NET parses it as a number, and 1e308 is a valid number far out of range. In
    /// the third case the unclosed Broken element spoils the whole document, so not even the first
    /// area is read.
    /// </summary>
    [Theory]
    [InlineData("""<Location id="second" title="Second"><polygon><p lat="NaN" lng="1"/></polygon></Location>""", "has a 'lat' that is not a number: 'NaN'")]
    [InlineData("""<Location id="second" title="Second"><polygon><p lat="1e308" lng="1"/></polygon></Location>""", "has the latitude 1e308, outside -90 to 90")]
    [InlineData("""<Location id="second" title="Second"><Location id="in"><Location id="most"/></Location></Location><Broken>""", "the text is not well-formed XML")]
    public void Broken_content_is_told_on_the_list_which_shows_what_could_be_read(string second, string says)
    {
        var resources = TestFolders.Fresh();
        File.WriteAllText(Path.Combine(resources, "locations.xml"), $"""
            <Locations>
              <Location id="first" title="First" thumb="first.png"><polygon><p lat="54.1" lng="-2.5"/></polygon></Location>
              {second}
            </Locations>
            """);
        using var host = OpenProgress(options: new HeadlessOptions { ResourcesFolder = resources });

        // A full path is used because the message sits in a row of its own inside the scrolling
        // content.
        var problem = host.TextOf("ProgressList/Viewport/Content/ProblemRow/ProblemText")!;
        Assert.True(host.IsVisible("ProgressList/Viewport/Content/ProblemRow/ProblemText"));
        Assert.StartsWith("The hunt areas could not all be read, so this list is incomplete.\nlocations: line ", problem);
        Assert.Contains(says, problem);
        var rows = Rows(host).Where(r => r.Name != "ProblemRow").ToList();
        // Derived from the expected message: only the malformed case mentions XML. The coordinate
        // cases therefore expect one row and "0 of 1", the malformed one no rows and "0 of 0".
        bool readable = !says.Contains("XML");
        Assert.Equal(readable ? 1 : 0, rows.Count);
        Assert.Equal(readable ? "0 of 1 areas completed." : "0 of 0 areas completed.", host.TextOf("StatusText"));

        // The home screen plays on: the panel closes and opens again, still saying why.
        host.Tap("CloseProgress");
        // Opening the panel a second time must not lose the message or fail on the areas that
        // could not be read.
        host.Tap("Progress");
        Assert.True(host.IsVisible("ProgressList/Viewport/Content/ProblemRow/ProblemText"));
    }

    [Fact]
    public void A_list_of_many_areas_builds_only_the_rows_in_view_and_scrolls_to_the_last_area()
    {
        // Large enough that building a row for each area would stand out clearly against the limit
        // of 30 rows checked below.
        const int count = 20_000;
        var resources = TestFolders.Fresh();
        var xml = new System.Text.StringBuilder("<Locations>\n");
        for (int i = 0; i < count; i++)
            xml.Append($"<Location id=\"a{i}\" title=\"Area {i}\" thumb=\"a.png\"><polygon><p lat=\"54.1\" lng=\"-2.5\"/></polygon></Location>\n");
        File.WriteAllText(Path.Combine(resources, "locations.xml"), xml.Append("</Locations>").ToString());
        using var host = OpenProgress(options: new HeadlessOptions { ResourcesFolder = resources });
        host.Step();

        string Title(SceneObject row) => row.Find("Canvas/TitleText")!.GetComponent<Text>()!.Content;
        var rows = Rows(host);
        // The lower limit makes sure the window is filled, the upper one that rows are built for
        // the view and not for the whole list.
        Assert.InRange(rows.Count, 8, 30);
        Assert.Equal("Area 0", Title(rows[0]));
        Assert.Equal($"0 of {count} areas completed.", host.TextOf("StatusText"));
        var view = LayoutChecks.RectOf(host, "ProgressList/Viewport");
        // The ratio checked next is 20,000 × 166 / 1300, about 2554 windows, with half to double
        // allowed. A content only as high as 30 built rows would come to about 4 and fail.
        var list = LayoutChecks.RectOf(host, "ProgressList/Viewport/Content");
        // The list is as long as all its rows would make it: the scroll bar and the scrolling reach the end.
        Assert.InRange(list.Height / view.Height, count * 166f / 1300 * 0.5f, count * 166f / 1300 * 2f);

        // Position 0 is the bottom of the list and 1 the top. The frames that follow let the list
        // move and fill its rows for the new place.
        host.Get("ProgressList").GetComponent<ScrollRect>()!.VerticalNormalizedPosition = 0;
        host.Step();
        host.Step();

        // The rows must be fetched again, since the earlier snapshot belongs to the top of the
        // list.
        rows = Rows(host);
        Assert.InRange(rows.Count, 8, 30);
        Assert.Equal($"Area {count - 1}", Title(rows[^1]));
        var last = rows[^1].GetComponent<RectTransform>()!.ScreenRect;
        // Y is the lower edge, so the last row has to end inside the window and not be cut off
        // below it. One unit is allowed for rounding.
        Assert.InRange(last.Y, view.Y - 1, view.YMax);

        host.Get("ProgressList").GetComponent<ScrollRect>()!.VerticalNormalizedPosition = 0.5f;
        host.Step();
        host.Step();
        // The rows on screen show the areas that belong there, one after another.
        rows = Rows(host);
        // Rows may be built a little beyond the window, so only those overlapping it are kept. The
        // number is what follows "Area " in the title: "Area 10003" gives 10003.
        var onScreen = rows.Where(r => r.GetComponent<RectTransform>()!.ScreenRect.Y < view.YMax && r.GetComponent<RectTransform>()!.ScreenRect.YMax > view.Y)
            .Select(r => int.Parse(Title(r)["Area ".Length..])).ToList();
        Assert.NotEmpty(onScreen);
        // Halfway down 20,000 areas is 10,000, so the first row on screen must lie between 9,980
        // and 10,020.
        Assert.InRange(onScreen[0], count / 2 - 20, count / 2 + 20);
        // Counts up from the first number seen, so a gap, a repeat or a wrong order among the rows
        // fails.
        Assert.Equal(Enumerable.Range(onScreen[0], onScreen.Count), onScreen);
    }

    [Fact]
    public void Sound_content_shows_no_problem_row()
    {
        using var host = OpenProgress();

        // The counterpart of the broken content test: without a reading error the static
        // locationsError stays null and the message stays hidden.
        Assert.False(host.IsVisible("ProgressList/Viewport/Content/ProblemRow/ProblemText"));
        Assert.Null(LocationHandle.locationsError);
    }

    /// <summary>
    /// Only the part after the last dot is cut, so "a.b.png" keeps its inner dot. A name without a
    /// dot passes whole, and null gives null instead of a bare folder name.
    /// </summary>
    [Theory]
    [InlineData("a.b.png", "Thumbnails/a.b")]
    [InlineData("oldmill.png", "Thumbnails/oldmill")]
    [InlineData("plain", "Thumbnails/plain")]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void A_thumbnail_loses_only_its_last_extension(string? thumb, string? resource)
    {
        Assert.Equal(resource, GamePictures.ThumbnailName(thumb));
    }

    [Fact]
    public void Reopening_the_panel_on_the_same_visit_keeps_the_list_as_built()
    {
        using var host = OpenProgress();
        host.Tap("CloseProgress");
        host.Tap("Progress");

        // Ten rows again, not twenty: reopening must not add a second set to the content.
        Assert.Equal(10, Rows(host).Count);
    }

    /// <summary>
    /// The low screen cannot show all ten rows and needs the bar. The tall one shows them all, so
    /// the bar stays hidden and the rest of the test does not apply.
    /// </summary>
    [Theory]
    [InlineData(540, 960, true)]
    [InlineData(1080, 2400, false)]
    public void A_list_longer_than_its_window_shows_a_scroll_bar_whose_thumb_follows_the_scrolling(int width, int height,
        bool longer)
    {
        using var host = OpenProgress(options: new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        host.Step();

        Assert.Equal(longer, host.IsVisible("ProgressList/ScrollBar"));
        if (!longer) return;

        var track = LayoutChecks.RectOf(host, "ProgressList/ScrollBar");
        var thumb = LayoutChecks.RectOf(host, "ProgressList/ScrollBar/Thumb");
        var view = LayoutChecks.RectOf(host, "ProgressList/Viewport");
        var list = LayoutChecks.RectOf(host, "ProgressList/Viewport/Content");
        // At the start the upper edges of thumb and track meet, because the list opens at its top.
        // The last argument compares to one decimal place.
        Assert.Equal(track.YMax, thumb.YMax, 1);
        // The thumb takes the same share of the track as the window takes of the list: a window
        // half as high as its list gives a thumb half as high as the track.
        Assert.Equal(track.Height * view.Height / list.Height, thumb.Height, 1);
        // The bar stands beside the rows, not over their words.
        Assert.All(Rows(host), r => Assert.True(r.GetComponent<RectTransform>()!.ScreenRect.XMax <= track.X));

        // Dragging up by a whole screen height is meant to reach the end of this short list, where
        // the lower edges of thumb and track must meet.
        host.Drag("ProgressList", new System.Numerics.Vector2(0, height));
        host.Step();

        var scrolled = LayoutChecks.RectOf(host, "ProgressList/ScrollBar/Thumb");
        Assert.Equal(track.Y, scrolled.Y, 1);
        Assert.Equal(thumb.Height, scrolled.Height, 1);
    }

    [Fact]
    public void A_testers_tap_on_a_row_starts_the_capture_of_that_area()
    {
        using var host = OpenProgress();
        // After the gate: a running event ends every tester's status, so a tester enters it again on the home screen.
        host.SettingsStore.SetInt("Tester", 1);
        var rows = Rows(host);
        // Kept before the tap so that the area chosen by the tap can be compared with it as the
        // same object, not just an equal one.
        var area = LocationHandle.locations![3];

        TapRow(host, rows[3]);

        Assert.Same(area, LocationHandle.currentArea);
        Assert.True(LocationHandle.testmode);
        Assert.NotNull(LocationHandle.testPosition);
        // The capture screen is not among the screens of this host, so a placeholder with a way
        // back stands in under its name.
        Assert.Equal("Ar", host.Screen.Name);
        Assert.Contains("not available", host.TextOf("MissingScreen/Title"));

        host.Tap("MissingScreen/Back");
        Assert.Equal("HomeScreen", host.Screen.Name);
    }

    /// <summary>
    /// Only a stored 1 makes a tester. Null leaves the key as it is, while 0 and 2 are written and
    /// must count as a player too.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(2)]
    public void A_players_tap_on_a_row_changes_nothing(int? tester)
    {
        using var host = OpenProgress();
        if (tester is { } t) host.SettingsStore.SetInt("Tester", t);

        // Row 3 is the one that starts a capture for a tester, so the stored value is what makes
        // the difference.
        TapRow(host, Rows(host)[3]);

        Assert.Null(LocationHandle.currentArea);
        Assert.False(LocationHandle.testmode);
        Assert.Equal("HomeScreen", host.Screen.Name);
    }

    /// <summary>
    /// Distances are in metres. With the spirit 80 from the centre and a range of 50, the tester
    /// stands 25 from the spirit and so 55 from the centre. At 30 the centre is already within the
    /// range of 50, so the tester stands there, 30 from the spirit.
    /// </summary>
    [Theory]
    [InlineData(80, 50, 25)]
    [InlineData(30, 50, 30)]
    [InlineData(120, 100, 50)]
    public void The_tester_stands_half_the_capture_range_from_the_spirit_or_at_the_centre(double spiritFromCentre, double range,
        double expectedFromSpirit)
    {
        GameHosts.ResetGameState(new Uri("http://127.0.0.1:1/"));
        var centre = new MapCoordinate(54.0466, -2.8007);
        // Distances are handed over in kilometres, hence the division by 1000 here and the
        // multiplication when they are compared below.
        var spirit = centre.PointAtDistanceAndBearing(spiritFromCentre / 1000, 60, DistanceUnit.Kilometres);
        var area = Square(centre, spirit, range);
        using var host = GameHosts.Home(new Uri("http://127.0.0.1:1/"));
        GameHosts.ResetGameState(new Uri("http://127.0.0.1:1/"));

        LocationHandle.startTestMode(area, host);

        var stand = LocationHandle.testPosition!;
        Assert.Equal(expectedFromSpirit, stand.DistanceTo(area.arPoint!.currentPosition, DistanceUnit.Kilometres) * 1000, 1);
        // Within range the position must equal the centre exactly. Otherwise the distances to
        // spirit and centre must add up to the whole, which puts the tester on the line between
        // them: 25 + 55 = 80.
        if (spiritFromCentre < range) Assert.Equal(area.Centre, stand);
        else Assert.Equal(spiritFromCentre - expectedFromSpirit, stand.DistanceTo(area.Centre!, DistanceUnit.Kilometres) * 1000, 1);
        // No frame has run since the call, so the change of screen is still only pending.
        Assert.Equal("Ar", host.PendingScreen);
    }

    /// <summary>
    /// Builds an area through the same XML the game reads: a square with sides of 600 metres around
    /// the centre, and a static spirit with the given capture range.
    /// </summary>
    private static HuntArea Square(MapCoordinate centre, MapCoordinate spirit, double range)
    {
        // Turns an offset in metres north and east of the centre into a point element.
        string Point(double north, double east)
        {
            // The offset becomes a distance and a compass bearing. For 300 north and 300 west the
            // distance is about 424 metres and the angle -45 degrees, which adding 360 and taking
            // the remainder turns into 315.
            var p = centre.PointAtDistanceAndBearing(Math.Sqrt(north * north + east * east) / 1000,
                (Math.Atan2(east, north) * 180 / Math.PI + 360) % 360, DistanceUnit.Kilometres);
            return $"<point lat=\"{p.Latitude.ToString(System.Globalization.CultureInfo.InvariantCulture)}\" " +
                   $"lng=\"{p.Longitude.ToString(System.Globalization.CultureInfo.InvariantCulture)}\"/>";
        }
        // Numbers are written with the invariant culture, because a system that uses a decimal
        // comma would otherwise put text into the XML that does not read back as the same number.
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var xml = $"""
            <Location id="test" title="Test">
              <polygon>{Point(300, -300)}{Point(300, 300)}{Point(-300, 300)}{Point(-300, -300)}</polygon>
              <arlocation type="static" capturerange="{range.ToString(inv)}" ghoultype="Wisp">
                <point lat="{spirit.Latitude.ToString(inv)}" lng="{spirit.Longitude.ToString(inv)}"/>
              </arlocation>
            </Location>
            """;
        return new HuntArea(XElement.Parse(xml));
    }
}
