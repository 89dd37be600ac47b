/*
 * Plays through the home screen as a user would: settings, first-start contact form, tester's
 * reset, offers hint and the buttons to other screens. Tests tap and type on a headless host, then
 * compare what is visible with what the settings store holds. A restart is played by disposing one
 * host and opening another over the same data folder. The areas live in the static
 * LocationHandle.locations, shared beyond a single host, so several tests depend on whether it is
 * still null or already loaded when the screen opens.
 */
using Wispwatch.Game.Tests.Support;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Game.Tests.Screens;

public sealed class HomeScreenTests : EventRunningTests
{
    /// <summary>
    /// The first host is disposed before the second opens the same folder, so the values read at
    /// the end have come from disk and not from memory.
    /// </summary>
    [Fact]
    public void Settings_are_saved_to_the_store_and_come_back_on_the_next_start()
    {
        var folder = TestFolders.Fresh();
        using (var host = OpenHome(new HeadlessOptions { DataFolder = folder }))
        {
            host.Tap("Settings");
            Assert.True(host.IsVisible("SettingsPanel"));
            Assert.Equal("None", host.TextOf("SettingsPanel/NameField"));

            host.Tap("SettingsPanel/NameField");
            // Typing adds to the text already there, so four Backspaces remove the four letters of
            // "None" first.
            for (int i = 0; i < 4; i++) host.PressKey(Key.Backspace);
            host.Type("Ada Lovelace");
            host.Tap("SettingsPanel/ContactField");
            for (int i = 0; i < 4; i++) host.PressKey(Key.Backspace);
            host.Type("ada@example.org");
            host.Tap("MapPowerSaving");
            host.Tap("DisableAR");
            host.Tap("SettingsPanel/SaveButton");

            Assert.False(host.IsVisible("SettingsPanel"));
            Assert.Equal("Ada Lovelace", host.SettingsStore.GetString("Name"));
            Assert.Equal("ada@example.org", host.SettingsStore.GetString("Contact"));
            Assert.Equal(1, host.SettingsStore.GetInt("PowerMap"));
            // The default of -1 tells a stored 0 from a missing key: saving writes the switch that
            // was left off as well.
            Assert.Equal(0, host.SettingsStore.GetInt("PowerAR", -1));
            Assert.Equal(1, host.SettingsStore.GetInt("DisableAR"));
        }

        using var again = OpenHome(new HeadlessOptions { DataFolder = folder });
        again.Tap("Settings");

        Assert.Equal("Ada Lovelace", again.TextOf("SettingsPanel/NameField"));
        Assert.Equal("ada@example.org", again.TextOf("SettingsPanel/ContactField"));
        Assert.True(again.Component<Toggle>("MapPowerSaving").IsOn);
        Assert.False(again.Component<Toggle>("ARPowerSaving").IsOn);
        Assert.True(again.Component<Toggle>("DisableAR").IsOn);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void With_a_folder_that_refuses_writes_the_settings_panel_saves_into_memory_closes_and_says_so_once()
    {
        var folder = TestFolders.Fresh();
        using var host = OpenHome(new HeadlessOptions { DataFolder = folder });
        // The folder is locked after the host has opened, so the start itself can still write and
        // the refusal first meets the panel's save.
        using (Wispwatch.Platform.Tests.Services.ReadOnlyFolder.Make(folder))
        {
            // Two rounds flip the switch on and off again, storing 1 and then 0. The 0 read below
            // therefore comes from the second save, and the single log line shows that the second
            // failure was not reported again.
            for (int i = 0; i < 2; i++)
            {
                host.Tap("Settings");
                host.Tap("MapPowerSaving");
                host.Tap("SettingsPanel/SaveButton");
                host.RunFor(1);
                Assert.False(host.IsVisible("SettingsPanel"));
            }
        }

        Assert.Equal(0, host.SettingsStore.GetInt("PowerMap"));
        Assert.Single(host.DebugLog.Lines, l => l.Contains("cannot be written to") && l.Contains("memory only"));
        Assert.NotNull(host.SettingsStore.StorageProblem);
    }

    [Fact]
    public void The_placeholder_name_is_stored_only_where_none_was_saved()
    {
        using (var fresh = OpenHome())
        {
            Assert.Equal("None", fresh.SettingsStore.GetString("Name"));
            Assert.Equal("None", fresh.SettingsStore.GetString("Contact"));
        }

        // The before callback fills the store ahead of the screen's opening. With a name there and
        // no contact, just the contact gets the placeholder.
        using var known = OpenHome(before: s => s.SetString("Name", "Ada"));
        Assert.Equal("Ada", known.SettingsStore.GetString("Name"));
        Assert.Equal("None", known.SettingsStore.GetString("Contact"));
    }

    [Fact]
    public void Without_stored_switches_the_settings_keep_the_layouts_state()
    {
        using var host = OpenHome();
        host.Tap("Settings");

        Assert.False(host.Component<Toggle>("MapPowerSaving").IsOn);
        Assert.False(host.Component<Toggle>("ARPowerSaving").IsOn);
        Assert.False(host.Component<Toggle>("DisableAR").IsOn);
    }

    [Fact]
    public void Switches_turned_on_and_cancelled_show_off_when_the_settings_open_again()
    {
        // PowerAR is stored as on, so the panel has to reread the store when it opens; merely
        // switching everything off would fail the check on ARPowerSaving.
        using var host = OpenHome(before: s => s.SetInt("PowerAR", 1));
        host.Tap("Settings");
        host.Tap("DisableAR");
        host.Tap("MapPowerSaving");
        Assert.True(host.Component<Toggle>("DisableAR").IsOn);
        host.Tap("CancelSettings");

        host.Tap("Settings");
        Assert.False(host.Component<Toggle>("DisableAR").IsOn);
        Assert.False(host.Component<Toggle>("MapPowerSaving").IsOn);
        Assert.True(host.Component<Toggle>("ARPowerSaving").IsOn);
        // Cancelling must leave the key absent, not write a 0.
        Assert.False(host.SettingsStore.HasKey("DisableAR"));
    }

    [Fact]
    public void Cancel_closes_the_settings_without_storing_what_was_typed()
    {
        using var host = OpenHome(before: s => s.SetString("Name", "Ada"));
        host.Tap("Settings");
        host.Tap("SettingsPanel/NameField");
        // The field now reads "Ada Byron", which must not reach the store.
        host.Type(" Byron");
        host.Tap("CancelSettings");

        Assert.False(host.IsVisible("SettingsPanel"));
        Assert.Equal("Ada", host.SettingsStore.GetString("Name"));
    }

    /// <summary>
    /// Back works in two stages while a field has the focus: the first press takes the focus away
    /// and the second closes the panel without saving. Enter saves straight from a focused field.
    /// </summary>
    [Fact]
    public void The_phones_Back_closes_the_top_panel_and_Enter_saves_the_settings()
    {
        using var host = OpenHome();
        host.Tap("Progress");
        host.PressKey(Key.Escape);
        Assert.False(host.IsVisible("ProgressPanel"));

        host.Tap("Settings");
        host.Tap("SettingsPanel/NameField");
        host.Type(" Byron");
        host.PressKey(Key.Escape);
        Assert.True(host.IsVisible("SettingsPanel"), "Back closed the panel while the keyboard was up");
        host.PressKey(Key.Escape);
        Assert.False(host.IsVisible("SettingsPanel"));
        Assert.Equal("None", host.SettingsStore.GetString("Name"));

        host.Tap("Settings");
        host.Tap("SettingsPanel/NameField");
        host.Type(" Byron");
        host.PressKey(Key.Tab);
        Assert.True(host.Component<InputField>("SettingsPanel/ContactField").IsFocused);
        host.PressKey(Key.Enter);
        Assert.False(host.IsVisible("SettingsPanel"));
        // The result has " Byron" once, so the text typed before the cancel was dropped when the
        // panel opened again.
        Assert.Equal("None Byron", host.SettingsStore.GetString("Name"));
    }

    /// <summary>
    /// Null stands for a player without the Tester setting. Of the stored values, 0 hides the
    /// button while 1 and 2 both show it.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void The_reset_button_is_for_testers_only(int? tester, bool shown)
    {
        using var host = tester is { } t ? OpenHomeAsTester(t) : OpenHome();

        Assert.Equal(shown, host.IsVisible("ResetButton"));
        Assert.True(host.IsVisible("Settings"));
    }

    [Fact]
    public void Reset_clears_every_areas_progress_and_its_keys()
    {
        // The area keys are an area's LocationID plus Complete, Claimed or Entered. PowerMap is an
        // ordinary setting, there to show that a reset leaves such keys alone.
        using var host = OpenHomeAsTester(1, before: s =>
        {
            s.SetInt("marketsquareComplete", 1);
            s.SetInt("marketsquareClaimed", 1);
            s.SetInt("oldmillEntered", 1);
            s.SetInt("PowerMap", 1);
        });
        // The areas have not been loaded yet, so the reset has to load them itself before it can
        // clear them.
        Assert.Null(LocationHandle.locations);

        host.Tap("ResetButton");
        host.Tap("ConfirmReset");

        Assert.NotNull(LocationHandle.locations);
        Assert.All(LocationHandle.locations!, a => Assert.False(a.completed || a.drawEntered || a.offerClaimed));
        Assert.DoesNotContain(host.SettingsStore.Keys, k => k.EndsWith("Complete") || k.EndsWith("Entered") || k.EndsWith("Claimed"));
        Assert.Equal(1, host.SettingsStore.GetInt("PowerMap"));
    }

    [Fact]
    public void Reset_clears_flags_already_in_memory()
    {
        using var host = OpenHomeAsTester(1);
        LocationHandle.loadAreas(host);
        // Keeping a reference to the area shows that the reset clears the existing object; a
        // freshly built list would leave this one completed.
        var first = LocationHandle.locations![0];
        first.completed = true;
        host.SettingsStore.SetInt(first.LocationID + "Complete", 1);

        host.Tap("ResetButton");
        host.Tap("ConfirmReset");

        Assert.False(first.completed);
        Assert.False(host.SettingsStore.HasKey(first.LocationID + "Complete"));
    }

    [Fact]
    public void A_reset_takes_down_the_offers_hint_and_says_so_where_the_players_card_stays_readable()
    {
        using var host = OpenHomeAsTester(1, before: s => s.SetInt("marketsquareComplete", 1));
        // The areas are loaded from the store, which marks marketsquare as completed, and the
        // screen is opened again so that it finds a catch and shows the hint.
        LocationHandle.loadAreas(host);
        host.Open("HomeScreen");
        Assert.True(host.IsVisible("OffersTooltip"));

        host.Tap("ResetButton");
        host.Tap("ConfirmReset");
        host.Step();

        // No spirit is caught any more, so "You caught a spirit!" would be wrong; the hint stays spent for the device.
        Assert.False(host.IsVisible("OffersTooltip"));
        Assert.Equal(1, host.SettingsStore.GetInt("OffersTooltip"));
        Assert.True(host.IsVisible("ResetDone"));
        Assert.Equal("0 of 10 areas completed", host.TextOf("CompletedCount"));
        LayoutChecks.AssertApart(host, "ResetDone", "PlayerCard", "buttonsPanel");
        // Runs just past the time the message stays up. The hint is checked again afterwards,
        // because it must not return when the message goes.
        host.RunFor(ResetQuestion.DoneSeconds + 0.1);
        Assert.False(host.IsVisible("ResetDone"));
        Assert.False(host.IsVisible("OffersTooltip"));
    }

    [Fact]
    public void The_offers_hint_shows_once_after_the_first_catch_for_about_three_seconds()
    {
        var folder = TestFolders.Fresh();
        // The host is built without opening the screen, so that the first visit already finds a
        // completed area.
        using (var host = GameHosts.Home(Service.BaseAddress, new HeadlessOptions { DataFolder = folder }).WithPermissions())
        {
            host.SettingsStore.SetInt("FirstLoad", 1);
            LocationHandle.loadAreas(host);
            // The third area is used, so the hint cannot depend on the first one in the list.
            LocationHandle.locations![2].completed = true;
            host.Open("HomeScreen");

            Assert.True(host.IsVisible("OffersTooltip"));
            Assert.Equal(1, host.SettingsStore.GetInt("OffersTooltip"));
            // After 2.8 s the hint is still up, and 0.4 s later, at 3.2 s, it is gone, which
            // brackets the three seconds without counting on an exact frame.
            host.RunFor(2.8);
            Assert.True(host.IsVisible("OffersTooltip"));
            host.RunFor(0.4);
            Assert.False(host.IsVisible("OffersTooltip"));

            // The stored OffersTooltip key, not the timer, keeps the hint away on this second
            // visit.
            host.Open("HomeScreen");
            Assert.False(host.IsVisible("OffersTooltip"));
        }
    }

    [Fact]
    public void The_offers_hint_waits_for_a_catch_and_never_builds_the_areas_itself()
    {
        using (var before = OpenHome())
        {
            Assert.False(before.IsVisible("OffersTooltip"));
            // Still null after the visit: the screen has to cope with areas that were not loaded,
            // and must not load them for the hint's sake.
            Assert.Null(LocationHandle.locations);
        }

        // Here the areas are loaded but none is completed. The hint must stay hidden and its key
        // unwritten, or it would be used up before the first catch.
        using var host = OpenHome(before: s => LocationHandle.loadAreas(new FolderResourceStore(Repository.Resources), s));
        Assert.False(host.IsVisible("OffersTooltip"));
        Assert.False(host.SettingsStore.HasKey("OffersTooltip"));
    }

    [Fact]
    public void The_contact_form_opens_on_the_first_start_and_saves_for_good()
    {
        var folder = TestFolders.Fresh();
        using (var host = OpenFirstStart(new HeadlessOptions { DataFolder = folder }))
        {
            Assert.True(host.IsVisible("ContactForm"));
            Assert.Equal("Welcome to the Wispwatch!", host.TextOf("WelcomeText"));

            host.Tap("ContactForm/NameField");
            host.Type("Ada");
            host.Tap("ContactForm/ContactField");
            host.Type("ada@example.org");
            host.Tap("ContactForm/SaveButton");

            Assert.False(host.IsVisible("ContactForm"));
            Assert.Equal(1, host.SettingsStore.GetInt("FirstLoad"));
        }

        // FirstLoad is not set by hand for this host, so the form stays closed because of the
        // value that the first one saved.
        using var again = GameHosts.Home(Service.BaseAddress, new HeadlessOptions { DataFolder = folder }).WithPermissions();
        again.Open("HomeScreen");
        Assert.False(again.IsVisible("ContactForm"));
        Assert.Equal("Ada", again.SettingsStore.GetString("Name"));
        Assert.Equal("ada@example.org", again.SettingsStore.GetString("Contact"));
    }

    [Fact]
    public void The_contact_forms_texts_come_back_on_the_eleventh_frame_without_focus()
    {
        using var host = OpenFirstStart();
        var layout = host.Component<VerticalLayoutGroup>("ContactForm");

        host.Tap("ContactForm/NameField");
        Assert.False(host.IsVisible("WelcomeText"));
        Assert.False(host.IsVisible("ContactForm/DetailsText"));
        Assert.Equal(TextAnchor.UpperCenter, layout.ChildAlignment);

        host.PressKey(Key.Escape); // the frame in which the focus goes (Enter would save the form)
        // Starts at 1 for the frame that PressKey has already run. Ten more steps bring the texts
        // back, which makes 11; the limit of 30 ends the loop if they do not return.
        int frames = 1;
        while (!host.IsVisible("WelcomeText") && frames < 30)
        {
            host.Step();
            frames++;
        }

        Assert.Equal(11, frames);
        Assert.True(host.IsVisible("ContactForm/DetailsText"));
        Assert.Equal(TextAnchor.MiddleCenter, layout.ChildAlignment);
    }

    [Fact]
    public void Focusing_again_before_the_texts_return_keeps_them_hidden_and_restarts_the_count()
    {
        using var host = OpenFirstStart();
        var form = host.Component<ContactForm>("ContactForm");

        host.Tap("ContactForm/NameField");
        host.PressKey(Key.Escape);
        // Together with the key's own frame this is well short of the eleven after which the texts
        // return.
        host.Step(4);
        Assert.False(host.IsVisible("WelcomeText"));
        host.Tap("ContactForm/ContactField");

        Assert.False(host.IsVisible("WelcomeText"));
        // The full count of 10 is back, so the frames already waited do not shorten the next wait.
        Assert.Equal(10, form.count);
    }

    /// <summary>
    /// 2400 / 1080 and 1600 / 720 are both about 2.22, above the limit of 2, so the panel's lower
    /// edge drops from 150 to 70. 960 / 540 and 1920 / 1080 are about 1.78 and leave it at 150.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f)]
    [InlineData(1080, 1920, 0f)]
    [InlineData(1080, 2400, 80f)]
    [InlineData(720, 1600, 80f)]
    public void A_screen_more_than_twice_as_tall_as_wide_moves_the_buttons_down(int width, int height, float lowered)
    {
        using var host = OpenHome(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        var panel = host.Get("buttonsPanel").GetComponent<RectTransform>()!;
        var buttons = (RectTransform)host.Get("StartHunt").GetComponent<RectTransform>()!;

        Assert.Equal(150f - lowered, panel.OffsetMin.Y, 3);
        // The upper edge has to move along with the lower one, so the size still equals the
        // distance between the offsets.
        Assert.Equal(panel.SizeDelta.Y, panel.OffsetMax.Y - panel.OffsetMin.Y, 3);
        Assert.True(buttons.Height > 0);
    }

    /// <summary>
    /// A match of 0 scales the interface by the screen's width and 1 by its height. 540 / 960 is
    /// about 0.56 and stays with the width, while 1200 / 1600 = 0.75 counts as wide.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f)]
    [InlineData(1200, 1600, 1f)]
    public void The_interface_matches_height_on_wide_screens(int width, int height, float match)
    {
        using var host = OpenHome(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });

        Assert.Equal(match, host.Component<CanvasScaler>("Canvas").MatchWidthOrHeight);
    }

    [Fact]
    public void The_buttons_lead_to_their_screens_and_panels()
    {
        // The screens that the buttons lead to are registered here with a bare child object, so a
        // tap has somewhere to go and the screen's name can be checked.
        using var host = OpenHome(moreScreens: s =>
        {
            s.Add("Main", (root, _) => root.CreateChild("Map"));
            s.Add("QrReader", (root, _) => root.CreateChild("Qr"));
        });

        host.Tap("Progress");
        Assert.True(host.IsVisible("ProgressPanel"));
        host.Tap("CloseProgress");
        Assert.False(host.IsVisible("ProgressPanel"));

        host.Tap("Offers");
        Assert.Equal("QrReader", host.Screen.Name);
        // Offers has left the home screen, so it is opened again before the next button is tapped.
        host.Open("HomeScreen");
        host.Tap("StartHunt");
        Assert.Equal("Main", host.Screen.Name);
        Assert.Equal(60, host.Time.TargetFrameRate);
    }
}
