/*
 * Checks how LocationHandle fills its static registries of areas, businesses and sound areas from
 * XML texts, and how area flags come back from settings. Each test puts its texts into
 * InMemoryResources, calls a load method and reads the static registry it filled. Failure tests
 * look at both the error message and what the registry holds afterwards. Because the registries
 * are static, they are reset before and after each test.
 */
using Hollowmere.Classes;

namespace Wispwatch.Game.Tests.Content;

public sealed class LocationRegistryTests : IDisposable
{
    private const string Point = """<p lat="53.95" lng="-1.08"/>""";
    private static readonly string Outline = """
        <polygon><p lat="53.952" lng="-1.084"/><p lat="53.952" lng="-1.080"/><p lat="53.948" lng="-1.080"/><p lat="53.948" lng="-1.084"/></polygon>
        """;

    private static string Areas(params string[] ids) =>
        "<Locations>" + string.Concat(ids.Select(id => $"""<Location id="{id}" title="{id}" thumb="{id}.png">{Outline}<arlocation>{Point}</arlocation></Location>""")) + "</Locations>";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this runs before every one
    /// and Dispose after it. Tests that expect a registry to be null depend on it.
    /// </summary>
    public LocationRegistryTests() => LocationHandle.ResetStaticState();

    public void Dispose() => LocationHandle.ResetStaticState();

    [Fact]
    public void Areas_are_registered_in_content_order()
    {
        LocationHandle.loadAreas(new InMemoryResources().With("locations", Areas("mill", "bridge", "abbey")), new InMemorySettings());

        var registry = LocationHandle.locations!;
        Assert.Equal(["mill", "bridge", "abbey"], registry.Select(a => a.LocationID));
        Assert.Same(registry[1], registry.FindByID("bridge"));
    }

    /// <summary>
    /// Each row gives a key suffix, the stored value and the flag expected. The string "1" and the
    /// integer 2 stand beside the integer 1 to show that neither the look of the value nor being
    /// non-zero is enough.
    /// </summary>
    public static TheoryData<string, object?, bool> StoredFlags => new()
    {
        { "Complete", 1, true },
        { "Complete", 2, false },
        { "Complete", 0, false },
        { "Complete", "1", false },
        { "Complete", null, false },
        { "Entered", 1, true },
        { "Entered", -1, false },
        { "Claimed", 1, true },
        { "Claimed", "yes", false },
    };

    [Theory]
    [MemberData(nameof(StoredFlags))]
    public void A_flag_is_restored_only_from_the_integer_1_under_its_key(string suffix, object? stored, bool expected)
    {
        var settings = new InMemorySettings();
        // A null row matches neither type, so nothing is written and the key is absent during the
        // load.
        if (stored is int number) settings.SetInt("mill" + suffix, number);
        if (stored is string text) settings.SetString("mill" + suffix, text);

        LocationHandle.loadAreas(new InMemoryResources().With("locations", Areas("mill")), settings);

        var area = LocationHandle.locations!.Single();
        var flags = new Dictionary<string, bool> { ["Complete"] = area.completed, ["Entered"] = area.drawEntered, ["Claimed"] = area.offerClaimed };
        // Checks all three flags for each row: the one under test must equal the expected value
        // and the other two must be false, so a flag read from the wrong key is caught.
        foreach (var (key, value) in flags) Assert.Equal(key == suffix && expected, value);
    }

    [Fact]
    public void Each_area_reads_its_own_keys()
    {
        var settings = new InMemorySettings();
        // Each area gets a different flag, so mixing up either the id or the suffix changes at
        // least one of the tuples below.
        settings.SetInt("millComplete", 1);
        settings.SetInt("abbeyClaimed", 1);
        settings.SetInt("bridgeEntered", 1);

        LocationHandle.loadAreas(new InMemoryResources().With("locations", Areas("mill", "bridge", "abbey")), settings);

        var registry = LocationHandle.locations!;
        var (mill, bridge, abbey) = (registry[0], registry[1], registry[2]);
        Assert.Equal((true, false, false), (mill.completed, mill.drawEntered, mill.offerClaimed));
        Assert.Equal((false, true, false), (bridge.completed, bridge.drawEntered, bridge.offerClaimed));
        Assert.Equal((false, false, true), (abbey.completed, abbey.drawEntered, abbey.offerClaimed));
    }

    [Fact]
    public void Loading_again_replaces_the_registry_with_new_areas()
    {
        var resources = new InMemoryResources().With("locations", Areas("mill"));
        var settings = new InMemorySettings();
        LocationHandle.loadAreas(resources, settings);
        var first = LocationHandle.locations!;
        // Changes only the object in memory. The settings stay empty, so the area built by the
        // second load must come back as not completed.
        first[0].completed = true;

        LocationHandle.loadAreas(resources, settings);

        var second = LocationHandle.locations!;
        Assert.NotSame(first, second);
        Assert.NotSame(first[0], second[0]);
        Assert.False(second[0].completed);
    }

    [Fact]
    public void A_failing_area_stops_the_load_and_keeps_the_areas_before_it()
    {
        var text = Areas("mill").Replace("</Locations>", """

            <Location id="broken"><polygon><p lat="53,95x"/></polygon></Location>
            <Location id="later"/>
            </Locations>
            """);

        var error = Assert.Throws<ContentException>(() =>
            LocationHandle.loadAreas(new InMemoryResources().With("locations", text), new InMemorySettings()));

        // Position 35 is where the attribute 'lat' starts: the Location tag takes 22 characters,
        // the polygon tag 9 more, and "<p " fills 32 to 34.
        Assert.Equal("locations: line 2, position 35: point element 'p' inside 'polygon' has a 'lat' that is not a number: '53,95x'", error.Message);
        Assert.Equal(["mill"], LocationHandle.locations!.Select(a => a.LocationID));
    }

    [Fact]
    public void A_missing_resource_stops_the_load_with_an_empty_registry_in_place()
    {
        var error = Assert.Throws<ContentException>(() => LocationHandle.loadAreas(new InMemoryResources(), new InMemorySettings()));

        Assert.Equal("locations: the resource is missing", error.Message);
        // The registry is already replaced by an empty one when the load fails, so readers find no
        // areas rather than null.
        Assert.NotNull(LocationHandle.locations);
        Assert.Empty(LocationHandle.locations);
    }

    [Fact]
    public void A_resource_saved_with_a_byte_order_mark_loads()
    {
        // Decoding UTF-8 bytes with GetString keeps the mark as a character ahead of the root
        // element, where XML text allows none, so the load has to cope with it.
        LocationHandle.loadAreas(new InMemoryResources().With("locations", Areas("mill"), byteOrderMark: true), new InMemorySettings());
        Assert.Single(LocationHandle.locations!);
    }

    [Fact]
    public void Businesses_and_sound_areas_come_each_from_their_own_resource()
    {
        var resources = new InMemoryResources()
            .With("locations", Areas("mill"))
            .With("businesses", """
                <Businesses>
                  <Location id="bakery" title="Bakery" thumb="BakeryLogo"><polygon><p lng="-1.08" lat="53.95"/><p lng="-1.07" lat="53.95"/><p lng="-1.07" lat="53.96"/></polygon></Location>
                  <Location id="inn" title="Inn" thumb="InnLogo"/>
                </Businesses>
                """)
            .With("soundtriggers", """<Sounds><Location id="bells" sound="Bells"><polygon><p lat="53.95" lng="-1.08"/><p lat="53.95" lng="-1.07"/><p lat="53.96" lng="-1.07"/></polygon></Location></Sounds>""");

        LocationHandle.loadBusineses(resources);
        LocationHandle.loadSoundTrigggers(resources);

        var businesses = LocationHandle.businesses!;
        Assert.Equal(["bakery", "inn"], businesses.Select(b => b.LocationID));
        // The bakery's points give lng before lat, so 53.95 here shows that coordinates are
        // matched by attribute name and not by order. The inn has no polygon and is registered all
        // the same.
        Assert.Equal(53.95, businesses[0].GetPoint(0)!.Latitude);
        Assert.Equal(["bells"], LocationHandle.soundTriggers!.Select(s => s.LocationID));
        Assert.Null(LocationHandle.locations);
    }

    [Fact]
    public void A_failing_business_keeps_the_businesses_before_it()
    {
        var resources = new InMemoryResources().With("businesses", """
            <B><Location id="bakery"/><Location id="inn"><polygon><p only="1"/></polygon></Location></B>
            """);

        var error = Assert.Throws<ContentException>(() => LocationHandle.loadBusineses(resources));

        // Position 56 is the name of the 'p' element: 3 characters for the root tag, 23 for the
        // bakery, 19 for the inn and 9 for the polygon make 54, and "<" is the 55th.
        Assert.StartsWith("businesses: line 1, position 56: point element 'p' inside 'polygon' has 1 attribute", error.Message);
        Assert.Equal(["bakery"], LocationHandle.businesses!.Select(b => b.LocationID));
    }

    [Fact]
    public void Resetting_the_area_forgets_the_current_area_but_not_the_area_itself()
    {
        var settings = new InMemorySettings();
        settings.SetInt("millComplete", 1);
        LocationHandle.loadAreas(new InMemoryResources().With("locations", Areas("mill")), settings);
        var mill = LocationHandle.locations![0];
        using var host = new Wispwatch.Platform.Headless.HeadlessHost(new Wispwatch.Platform.ScreenRegistry());
        // Makes the area current without any position fix, so that resetArea has something to
        // clear.
        LocationHandle.startTestMode(mill, host);
        Assert.Same(mill, LocationHandle.currentArea);

        LocationHandle.resetArea();

        Assert.Null(LocationHandle.currentArea);
        Assert.Same(mill, LocationHandle.locations![0]);
        Assert.True(mill.completed);
        Assert.Equal(1, settings.GetInt("millComplete"));
    }

    [Fact]
    public void A_missing_sound_area_resource_is_named()
    {
        var error = Assert.Throws<ContentException>(() => LocationHandle.loadSoundTrigggers(new InMemoryResources()));
        Assert.Equal("soundtriggers: the resource is missing", error.Message);
        Assert.Empty(LocationHandle.soundTriggers!);
    }
}
