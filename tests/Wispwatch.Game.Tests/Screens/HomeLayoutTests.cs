/*
 * Lays out the home screen's pages at several screen sizes and checks their rectangles and texts.
 * Open builds a host with its own resources folder, permissions and stored settings, and opens the
 * screen as a first start, a tester or an ordinary player. A test then waits for the event's gate,
 * brings up a page by taps or by switching objects on, and passes names to the layout checks. The
 * gate's own pages are the exception: there the service is held back and StartScript's methods are
 * called directly.
 */
using Wispwatch.Game.Tests.Support;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;
using static Wispwatch.Game.Tests.Support.LayoutChecks;

namespace Wispwatch.Game.Tests.Screens;

/// <summary>
/// The home screen's pages on a small phone, a tall phone and a wide screen: nothing overlaps, everything lies on the
/// screen, and every text fits its box at a size that reads at arm's length.
/// </summary>
public sealed class HomeLayoutTests : EventRunningTests
{
    /// <summary>
    /// Width and height in pixels. The shapes run from 1200 x 1600, 1.33 times as tall as wide, to
    /// 1080 x 2400, 2.22 times.
    /// </summary>
    public static TheoryData<int, int> Screens => new() { { 540, 960 }, { 1080, 2400 }, { 1200, 1600 }, { 720, 1280 } };

    /// <summary>
    /// A first start has no location permission and no FirstLoad key; otherwise both are set before
    /// the screen opens. For a tester the screen is opened twice, and the gate of the second visit
    /// has not been waited for on return, so callers wait again. With the service held back, pass
    /// tester as false, because the tester's path waits for the gate to open. The caller disposes
    /// the host.
    /// </summary>
    private HeadlessHost Open(int width, int height, bool firstStart = false, bool tester = true, bool waitForHttp = true)
    {
        var resources = TestFolders.Fresh();
        File.Copy(Path.Combine(Repository.Resources, "locations.xml"), Path.Combine(resources, "locations.xml"));
        Directory.CreateDirectory(Path.Combine(resources, "players"));
        // The names match the entries that the settings page test looks up under CharacterSelect;
        // a file here holds a single byte.
        foreach (var figure in new[] { "Boy1", "Boy2", "Girl1", "Girl2", "Elder1" })
            File.WriteAllBytes(Path.Combine(resources, "players", figure + ".glb"), [0]);
        var host = GameHosts.Home(Service.BaseAddress, new HeadlessOptions
        {
            ScreenWidth = width, ScreenHeight = height, ResourcesFolder = resources, WaitForHttp = waitForHttp,
        });
        host.Phone.Permissions.Set(PermissionNames.Camera, true);
        host.Phone.Permissions.Set(PermissionNames.FineLocation, !firstStart);
        if (!firstStart) host.SettingsStore.SetInt("FirstLoad", 1);
        host.Open("HomeScreen");
        if (tester)
        {
            // The running event's gate ends a tester's status on its verdict: a tester's home screen is the next visit.
            host.WaitForTheGateToOpen();
            host.SettingsStore.SetInt("Tester", 2);
            host.Open("HomeScreen");
        }
        return host;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_home_page_keeps_its_parts_apart(int width, int height)
    {
        using var host = Open(width, height);
        host.WaitForTheGateToOpen();
        // Both notices are switched on by hand, so they take part in the check whatever would
        // normally show or hide them.
        host.Get("CameraNotice").SetActive(true);
        host.Get("OffersTooltip").SetActive(true);

        AssertApart(host, "TitlePanel", "Moon", "CameraNotice", "OffersTooltip", "buttonsPanel");
        // The names are split over several calls because CameraNotice and PlayerCard are not
        // required to be apart: no call lists the two together.
        AssertApart(host, "TitlePanel", "Moon", "PlayerCard", "buttonsPanel");
        AssertApart(host, "OffersTooltip", "PlayerCard");
        host.Get("ResetDone").SetActive(true);
        AssertApart(host, "Moon", "OfflineMapEntry", "ResetDone", "TitlePanel", "PlayerCard", "buttonsPanel");
        AssertApart(host, "ResetDone", "CameraNotice", "OffersTooltip");
        AssertApart(host, "StartHunt", "Offers", "Progress", "Settings", "ResetButton");
        AssertTextsFit(host);
    }

    /// <summary>
    /// The flag says whether the player is a tester, who has one more button, ResetButton. 1080 x
    /// 2160 is exactly twice as tall as wide, the border above which the home screen moves its
    /// buttons down, so it is checked here without that move.
    /// </summary>
    public static TheoryData<int, int, bool> ScreensForEveryone => new()
    {
        { 540, 960, false }, { 540, 960, true }, { 1080, 2400, false }, { 1080, 2400, true },
        { 1200, 1600, false }, { 720, 1280, true }, { 1080, 2160, false },
    };

    [Theory]
    [MemberData(nameof(ScreensForEveryone))]
    public void The_offers_hint_after_the_first_catch_leaves_the_players_card_and_the_buttons_in_view(int width, int height, bool tester)
    {
        using var host = Open(width, height, tester: tester);
        host.WaitForTheGateToOpen();
        // Back from the map with the first spirit caught.
        LocationHandle.loadAreas(host);
        // The areas must be loaded first, since the list is null until then. Completing one in
        // memory is enough; opening the screen again makes it look at the areas afresh.
        LocationHandle.locations![0].completed = true;
        host.Open("HomeScreen");
        host.WaitForTheGateToOpen();

        Assert.True(host.IsVisible("OffersTooltip"), "the hint comes after the first catch");
        Assert.Equal("1 of 10 areas completed", host.TextOf("CompletedCount"));
        string[] buttons = tester
            ? ["StartHunt", "Offers", "Progress", "Settings", "ResetButton"]
            : ["StartHunt", "Offers", "Progress", "Settings"];
        AssertApart(host, ["TitlePanel", "Moon", "PlayerCard", "OffersTooltip", .. buttons]);
        AssertTextsFit(host, "OffersTooltip");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_settings_page_keeps_its_parts_apart(int width, int height)
    {
        using var host = Open(width, height);
        host.WaitForTheGateToOpen();
        host.Tap("Settings");

        // The paths are needed because ContactForm has a NameField, a ContactField and a
        // SaveButton too.
        AssertApart(host, "SettingsTitle", "NameLabel", "SettingsPanel/NameField", "ContactLabel", "SettingsPanel/ContactField",
            "MapPowerSaving", "ARPowerSaving", "DisableAR", "AvatarLabel", "CharacterSelect", "SettingsPanel/SaveButton",
            "CancelSettings");
        AssertApart(host, "CharacterSelect/Boy1", "CharacterSelect/Boy2", "CharacterSelect/Girl1", "CharacterSelect/Girl2",
            "CharacterSelect/Elder1");
        // Being apart does not keep the figures within their box, so the last one named is also
        // checked against CharacterSelect.
        AssertInside(host, "CharacterSelect/Elder1", "CharacterSelect");
        AssertTextsFit(host);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_progress_page_keeps_its_parts_apart(int width, int height)
    {
        using var host = Open(width, height);
        host.WaitForTheGateToOpen();
        // Set after the gate has opened, because the gate's verdict ends a tester's status, and
        // before the tap that opens the page.
        host.SettingsStore.SetInt("Tester", 1);
        host.Tap("Progress");
        host.Step();

        AssertApart(host, "ProgressTitle", "StatusText", "TesterHintText", "ProgressList", "CloseProgress");
        AssertTextsFit(host, within: "ProgressList/Viewport");
        AssertTextsFit(host, within: "TesterHint");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_first_start_pages_keep_their_parts_apart(int width, int height)
    {
        using var host = Open(width, height, firstStart: true);
        host.WaitForTheGateToOpen();

        // The two buttons are switched on by hand so that the location page is checked at its
        // fullest.
        host.Get("LocationButton").SetActive(true);
        host.Get("CloseButton").SetActive(true);
        AssertApart(host, "LocationTitle", "LocationText", "AllowLocation", "LocationButton", "CloseButton");
        AssertTextsFit(host);

        host.Get("LocationPanel").SetActive(false);
        host.Get("CameraPanel").SetActive(true);
        AssertApart(host, "CameraTitle", "CameraText");
        AssertTextsFit(host, "CameraPanel");

        // With the location and camera panels both off, one frame is run before the contact form
        // is measured.
        host.Get("CameraPanel").SetActive(false);
        host.Step();
        AssertApart(host, "WelcomeText", "ContactForm/DetailsText", "ContactForm/NameField", "ContactForm/ContactField",
            "ContactForm/SaveButton");
        AssertTextsFit(host);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void While_typing_the_contact_form_rises_clear_of_the_top_edge_and_above_a_phones_keyboard(int width, int height)
    {
        using var host = Open(width, height, firstStart: true, tester: false);
        host.WaitForTheGateToOpen();
        host.Get("LocationPanel").SetActive(false);
        host.Get("CameraPanel").SetActive(false);
        host.Step();

        host.Tap("ContactForm/NameField");
        host.Step();

        // A phone's keyboard takes about the lower 45 % of the screen.
        float fromTop(float y) => (host.ScreenHeight - y) / host.ScreenHeight;
        var name = RectOf(host, "ContactForm/NameField");
        var save = RectOf(host, "ContactForm/SaveButton");
        // Y grows upwards, so fromTop turns it into a share of the height counted from the top: on
        // a 960 pixel screen, a y of 768 gives (960 - 768) / 960 = 0.2.
        Assert.InRange(fromTop(name.YMax), 0.1f, 0.3f);
        // The save button's lower edge may lie at most 55 % down, which leaves the lower 45 % to
        // the keyboard.
        Assert.InRange(fromTop(save.Y), fromTop(name.YMax), 0.55f);
        AssertApart(host, "ContactForm/NameField", "ContactForm/ContactField", "ContactForm/SaveButton");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_gates_pages_keep_their_parts_apart(int width, int height)
    {
        // The service takes its time, so the pages below are the only ones shown.
        Service.Delay = TimeSpan.FromSeconds(30);
        // The host must not wait for HTTP here, or opening the screen would sit through the
        // service's delay.
        using var host = Open(width, height, tester: false, waitForHttp: false);
        var gate = host.Component<StartScript>("StartScript");
        host.Step();

        gate.connectionFailed("HttpRequestException: Connection refused (127.0.0.1:5080)");
        host.Step();
        AssertApart(host, "GateMoon", "StartScript/TitleText", "StartScript/buttonsPanel");
        AssertApart(host, "TryAgain", "CloseApp");
        AssertTextsFit(host);

        // The longest failure: a reply that is a whole web page.
        var page = "<!DOCTYPE html><html><head><title>It works</title></head><body>" + new string('x', 2000) + "</body></html>";
        // The page has to be refused by the parser, since the failure text below is built from the
        // parser's own error.
        Assert.False(DateAnswer.TryParse(page, out _, out var parserError));
        gate.ResetPage();
        gate.connectionFailed(DateAnswer.FailureText(page, parserError));
        host.Step();
        AssertTextsFit(host);

        gate.ResetPage();
        gate.tooLate();
        host.Step();
        AssertApart(host, "GateMoon", "StartScript/TitleText", "StartScript/buttonsPanel");
        AssertApart(host, "ClaimRewards", "CloseApp");
        AssertTextsFit(host);

        gate.ResetPage();
        // ClaimRewards belongs to the too late page, so it is switched off by hand before the too
        // early page is measured.
        host.Get("ClaimRewards").SetActive(false);
        // The service has not answered yet, so the gate is given its time by hand before the page
        // is built.
        gate.CurrentTime = new DateTime(2021, 10, 12, 1, 2, 3);
        gate.tooEarly();
        host.Step();
        AssertApart(host, "GateMoon", "StartScript/TitleText", "StartScript/DetailsText", "StartScript/buttonsPanel");
        AssertApart(host, "TestMode", "CloseApp");
        AssertTextsFit(host);

        gate.testMode();
        host.Step();
        AssertApart(host, "PanelTitle", "PanelHint", "TestModePanel/PasswordField", "TestModePanel/DetailsText",
            "TestModePanel/Submit", "TestModePanel/Back");
        AssertTextsFit(host);
    }

    /// <summary>
    /// Allows half a pixel on each side, so rounding in the layout does not fail the check.
    /// </summary>
    private static void AssertInside(HeadlessHost host, string inner, string outer)
    {
        var a = RectOf(host, inner);
        var b = RectOf(host, outer);
        Assert.True(a.X >= b.X - 0.5f && a.Y >= b.Y - 0.5f && a.XMax <= b.XMax + 0.5f && a.YMax <= b.YMax + 0.5f,
            $"{inner} {a} lies inside {outer} {b}");
    }
}
