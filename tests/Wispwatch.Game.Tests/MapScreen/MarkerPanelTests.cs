/*
 * Drives the map screen in a headless host and checks what a tap on a marker, the web site button
 * or the back key does to the panels over the map. Tests that touch the map start from Ready,
 * which waits out the opening zoom, then tap objects by path and read visibility, texts and opened
 * addresses back from the host. The host belongs to the test and is disposed at its end, before
 * the fixture that opened it; xUnit builds a new fixture for each case.
 */
using Hollowmere.Classes;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Game.Tests.MapScreen;

public sealed class MarkerPanelTests : IDisposable
{
    private readonly HuntFixture _hunt = new();

    public void Dispose() => _hunt.Dispose();

    /// <summary>
    /// Read only once a host has opened the map screen; until then there may be no instance behind
    /// the null-forgiving mark.
    /// </summary>
    private static LocationHandle Handle => LocationHandle.instance!;

    /// <summary>The map after its opening zoom, the phone outside every area between alpha and the businesses.</summary>
    private HeadlessHost Ready(Action<HeadlessHost>? before = null)
    {
        var host = _hunt.Open(60, -120, before: before);
        // The limit is built from the screen's own constants plus 2 of slack, so it follows them
        // if the load wait or the zoom is made longer.
        host.RunUntil(() => Handle.firstZoomed, LocationHandle.LoadTimeOut + LocationHandle.OpeningZoomSeconds + 2, "the opening zoom");
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Every marker has the same Badge/Card beneath it, so the marker's name at the front of the
    /// path is what picks out one card.
    /// </summary>
    private static string Card(string marker) => marker + "/Badge/Card";

    /// <summary>
    /// The two holds bracket the limit between a tap and a long press: 0.2 still counts as a tap
    /// and 0.5 no longer does.
    /// </summary>
    [Theory]
    [InlineData(0.2, true)]
    [InlineData(0.5, false)]
    public void A_quick_tap_on_a_marker_opens_its_panel_and_a_long_press_does_not(double hold, bool opens)
    {
        using var host = Ready();
        host.Tap(Card("HuntMarker alpha"), hold);
        Assert.Equal(opens, host.IsVisible("MarkerPanel"));
        // After a long press there is no open panel whose contents could be checked.
        if (!opens) return;
        Assert.True(host.IsVisible("MarkerClickPanel"));
        Assert.False(host.IsVisible("BusinessClickPanel"));
        Assert.Equal("Alpha Yard", host.TextOf("MarkerClickPanel/LocationText"));
    }

    /// <summary>
    /// The full stop matters, as texts are compared exactly: completed and entered ends with one,
    /// while completed alone or claimed does not. The hint goes once the area is entered or
    /// claimed, so completed alone still shows it.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, "Go to this location to catch the spirit.", true)]
    [InlineData(true, true, false, "You have completed this area.", false)]
    [InlineData(true, false, false, "You have completed this area", true)]
    [InlineData(true, false, true, "You have completed this area", false)]
    public void The_hunt_panel_says_whether_the_area_is_still_to_catch(bool completed, bool entered, bool claimed, string text, bool tapTextShown)
    {
        // A flag that is false is left out of the settings rather than stored as 0, so these rows
        // also cover a missing key.
        using var host = Ready(h =>
        {
            if (completed) h.SettingsStore.SetInt("alphaComplete", 1);
            if (entered) h.SettingsStore.SetInt("alphaEntered", 1);
            if (claimed) h.SettingsStore.SetInt("alphaClaimed", 1);
        });
        host.Tap(Card("HuntMarker alpha"));
        Assert.Equal(text, host.TextOf("MarkerClickPanel/DescriptionText"));
        Assert.Equal(tapTextShown, host.IsVisible("MarkerClickPanel/TapText"));
    }

    [Fact]
    public void The_hint_hidden_for_a_claimed_area_comes_back_for_the_next_area_tapped()
    {
        using var host = Ready(h =>
        {
            h.SettingsStore.SetInt("alphaComplete", 1);
            h.SettingsStore.SetInt("alphaClaimed", 1);
        });
        host.Tap(Card("HuntMarker alpha"));
        Assert.False(host.IsVisible("MarkerClickPanel/TapText"));
        // The panel covers the map, so it has to be closed before beta's card can be tapped.
        host.Tap("CloseButton");
        host.Tap(Card("HuntMarker beta"));
        Assert.Equal("Beta Lane", host.TextOf("MarkerClickPanel/LocationText"));
        // Both areas use the same panel objects, so the hint hidden for alpha stays hidden here
        // unless opening the panel shows it again.
        Assert.True(host.IsVisible("MarkerClickPanel/TapText"));
        Assert.Equal("Catch its spirit to unlock a sponsor's offer and enter the prize draw.", host.TextOf("MarkerClickPanel/TapText"));
    }

    [Fact]
    public void A_business_with_a_link_shows_its_logo_and_text_and_the_panel_opens_its_site()
    {
        using var host = Ready();
        host.Tap(Card("BusinessMarker near"));
        Assert.True(host.IsVisible("BusinessClickPanel"));
        Assert.False(host.IsVisible("MarkerClickPanel"));
        Assert.Equal("Near Cafe", host.TextOf("BusinessClickPanel/LocationText"));
        Assert.Equal("Hot drinks.", host.TextOf("BusinessClickPanel/DescriptionText"));
        Assert.Equal(LocationMarker.BusinessDescriptionHeight, host.Get("BusinessClickPanel/DescriptionText").GetComponent<RectTransform>()!.SizeDelta.Y);
        Assert.NotNull(host.Get("SponsorLogo").GetComponent<Image>()!.Picture);
        Assert.True(host.IsVisible("BusinessClickPanel/TapText"));

        host.Tap("BusinessClickPanel/TapText");
        // Comparing the whole list also proves that one tap opens the site once, not twice.
        Assert.Equal(["https://example.org/near"], host.Phone.App.OpenedUrls);
    }

    [Fact]
    public void A_business_without_a_link_hides_the_hint_and_its_panel_opens_nothing()
    {
        using var host = Ready();
        // South of the far shop, so that its card does not have to give way to the player's figure.
        HuntFixture.StandAt(host, 60, -175);
        // Gives the map a few frames to take in the new position before the card is tapped.
        host.Step(3);
        host.Tap(Card("BusinessMarker far"));
        Assert.Equal("Far Shop", host.TextOf("BusinessClickPanel/LocationText"));
        Assert.False(host.IsVisible("BusinessClickPanel/TapText"));
        // The hint is hidden here, so the tap goes to another text of the panel instead.
        host.Tap("BusinessClickPanel/LocationText");
        Assert.Empty(host.Phone.App.OpenedUrls);

        host.Tap("CloseButton");
        Assert.False(host.IsVisible("MarkerPanel"));
    }

    // The shown pop-up is a copy of its hidden template and has the same names, so its buttons are found from it.
    private static void TapIn(HeadlessHost host, SceneObject popup, string path)
    {
        // The pop-up has only just been made, so the layout is brought up to date before its
        // button's centre is read.
        host.Layout.Refresh(host.Screen);
        host.TapAt(popup.Find(path)!.GetComponent<RectTransform>()!.ScreenRect.Center);
    }

    [Theory]
    [InlineData("https://example.org/shop", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("example.org/shop", false)]
    [InlineData("", false)]
    public void Only_absolute_web_addresses_are_handed_to_the_browser_and_others_are_refused_in_the_log(string address, bool opened)
    {
        using var host = _hunt.Open();
        Assert.Equal(opened, WebAddress.Open(host, address));
        // A refused address leaves the list of opened ones empty; an accepted one adds a single
        // entry.
        Assert.Equal(opened, host.Phone.App.OpenedUrls.Count == 1);
        if (!opened) Assert.Contains(host.DebugLog.Lines, l => l.Contains("refused to open") && l.Contains(address));
    }

    [Fact]
    public void The_web_site_pop_up_asks_first_and_yes_opens_the_site_while_no_only_closes_it()
    {
        using var host = Ready();
        host.Tap("EventSite");
        // The hidden template has the same name, so ActiveSelf tells the shown copy from it, and
        // Single fails if two copies are up.
        var popup = host.Screen.Root.SelfAndDescendants().Single(o => o.Name == "WebsitePopup" && o.ActiveSelf);
        Assert.Equal("Do you want to go to the Wispwatch website?", popup.Find("Card/Text")!.GetComponent<Text>()!.Content);
        TapIn(host, popup, "Card/NoButton");
        Assert.Empty(host.Phone.App.OpenedUrls);
        Assert.True(popup.IsDestroyed);

        host.Tap("EventSite");
        // No destroyed the first copy and this tap makes another, so a destroyed one must not be
        // picked up again.
        popup = host.Screen.Root.SelfAndDescendants().Single(o => o.Name == "WebsitePopup" && o.ActiveSelf && !o.IsDestroyed);
        TapIn(host, popup, "Card/YesButton");
        Assert.Equal([MapTopBar.EventSiteAddress], host.Phone.App.OpenedUrls);
        Assert.DoesNotContain(host.Screen.Root.SelfAndDescendants(), o => o.Name == "WebsitePopup" && o.ActiveSelf);
    }

    [Fact]
    public void Back_closes_the_front_panel_first_and_then_leaves_for_the_home_screen()
    {
        using var host = Ready();
        host.Tap("EventSite");
        var popup = host.Screen.Root.SelfAndDescendants().Single(o => o.Name == "WebsitePopup" && o.ActiveSelf);
        host.PressKey(Key.Escape);
        host.Step();
        // Either way of closing counts, whether the pop-up is destroyed or only hidden.
        Assert.True(popup.IsDestroyed || !popup.ActiveInHierarchy);
        Assert.Empty(host.Phone.App.OpenedUrls);
        Assert.Equal("Main", host.Screen.Name);

        host.Tap(Card("BusinessMarker near"));
        Assert.True(host.IsVisible("BusinessClickPanel"));
        host.PressKey(Key.Escape);
        host.Step();
        Assert.False(host.IsVisible("MarkerPanel"));
        // The screen is still the map: each press closes one panel, and only a press with none
        // open leaves.
        Assert.Equal("Main", host.Screen.Name);

        host.PressKey(Key.Escape);
        // Leaving takes some frames, during which there may be no current screen, hence the null
        // check in the condition.
        host.RunUntil(() => host.CurrentScreen?.Name == "HomeScreen", 5, "the home screen");
    }

    /// <summary>
    /// W is the background's opacity, and 1 lets nothing of the map through. Each panel has its own
    /// background, so both are checked.
    /// </summary>
    [Theory]
    [InlineData("MarkerClickPanel")]
    [InlineData("BusinessClickPanel")]
    public void A_marker_panel_hides_the_map_behind_it(string panel)
    {
        using var host = Ready();
        Assert.Equal(1f, host.Get(panel).GetComponent<Image>()!.Colour.W);
    }
}
