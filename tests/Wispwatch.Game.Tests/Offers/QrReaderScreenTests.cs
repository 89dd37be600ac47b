/*
 * Runs the code scanner on a headless phone whose camera shows prepared pictures, and checks which
 * codes, seen or typed, bring up an area's offer. OpenScanner resets the game's static state,
 * prepares the phone and only then opens the screen. Pictures are decoded on a worker thread, so
 * waits for a read code use RunUntilReal or RunForRealSeconds, while delays on the screen itself
 * are passed with RunFor and RunUntil. The key for the codes is shared by all tests, so it is put
 * back around each one.
 */
using System.Diagnostics;
using System.Globalization;
using Hollowmere.Classes;
using Wispwatch.Game.Tests.Support;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Game.Tests.Offers;

public sealed class QrReaderScreenTests : IDisposable
{
    /// <summary>
    /// One test swaps the key for an unusable one. Setting the shipped key both before and after
    /// every test keeps that from reaching the others, whatever order they run in.
    /// </summary>
    public QrReaderScreenTests() => OfferKeys.UseShippedKey();

    public void Dispose() => OfferKeys.UseShippedKey();

    private static HeadlessHost OpenScanner(Texture? picture = null, Action<HeadlessHost>? before = null, HeadlessOptions? options = null)
    {
        GameHosts.ResetGameState(new Uri("http://127.0.0.1:9"));
        // The home screen is registered as well because the back button leads to it.
        var screens = QrReaderLayout.Register(HomeScreenLayout.Register(new ScreenRegistry()));
        var host = new HeadlessHost(screens, options).WithPermissions();
        if (picture != null) host.Phone.Show(picture);
        // Runs after the picture is set, so it can replace the camera's source, and before the
        // screen opens, so the scanner starts with the settings and key it leaves behind.
        before?.Invoke(host);
        host.Open(QrReaderLayout.ScreenName);
        return host;
    }

    private static QRScanner Scanner(HeadlessHost host) => host.Component<QRScanner>("Canvas");

    /// <summary>
    /// The list of areas is static and may be null until a host is set up, so call this after
    /// OpenScanner.
    /// </summary>
    private static HuntArea Area(string id) => LocationHandle.locations!.FindByID(id)!;

    [Theory]
    [InlineData(false, "Catch the spirit of Market Square first,\nthen show this screen to the sponsor.")]
    [InlineData(true, QRScanner.CaughtStatus)]
    public void A_poster_in_view_brings_up_its_offer_and_says_what_the_player_can_do(bool caught, string status)
    {
        using var host = OpenScanner(QrPictures.Poster("marketsquare"), h => { if (caught) h.SettingsStore.SetInt("marketsquareComplete", 1); });

        host.RunUntilReal(() => host.IsVisible("ResultPanel"), 4, "the result panel");

        var area = Area("marketsquare");
        Assert.Same(area, Scanner(host).currentArea);
        Assert.Equal(area.offerText, host.TextOf("ResultPanel/Title"));
        // The panel opens with a passing "checking" line; what the player can do replaces it only
        // after StatusDelaySeconds.
        Assert.Equal(QRScanner.CheckingStatus, host.TextOf("ResultPanel/Result"));
        // The logo arrives later than the panel's texts, so it gets a wait of its own.
        host.RunUntil(() => host.Component<Image>("ResultPanel/Logo").Picture != null, 1, "the sponsor's logo");
        Assert.Equal("Logos/corvidcoffee", host.Component<Image>("ResultPanel/Logo").Picture!.Name);
        Assert.False(host.IsVisible("ScanPanel"));

        // The extra 0.1 takes the clock safely past the delay.
        host.RunFor(QRScanner.StatusDelaySeconds + 0.1);
        Assert.Equal(status, host.TextOf("ResultPanel/Result"));
        Assert.True(Scanner(host).checking);
        Assert.Equal(caught, Scanner(host).entering);
        // Bringing up the offer must not record it as used: no key for an entered or claimed area
        // may be stored yet, even when the spirit has been caught.
        Assert.DoesNotContain(host.SettingsStore.Keys, k => k.EndsWith("Claimed", StringComparison.Ordinal) || k.EndsWith("Entered", StringComparison.Ordinal));
    }

    [Fact]
    public void The_camera_is_the_rear_one_in_the_screens_shape_and_the_picture_fills_the_screen()
    {
        using var host = OpenScanner(QrPictures.Code("nothing"), options: new HeadlessOptions { ScreenWidth = 1080, ScreenHeight = 2400 });
        host.RunFor(0.2);

        var camera = Assert.Single(host.Phone.Cameras.OpenPictures);
        Assert.Equal("back (wide-angle)", camera.DeviceName);
        // Half the screen asked for; the camera films that shape at its own resolution.
        Assert.Equal((576, 1280), (camera.Width, camera.Height));
        Assert.True(Scanner(host).camAlgined);
        Assert.Same(camera.Texture, host.Component<RawImage>("LAR_BackgroundCamera/UI_Background/Background").Texture);
        // The shapes agree exactly: half of 1080 × 2400 is 540 × 1200, which is 0.45, and 576 /
        // 1280 is 0.45 too. The picture therefore fills the screen without being stretched.
        Assert.Equal(576f / 1280f, host.Component<AspectRatioFitter>("Background").AspectRatio);
    }

    /// <summary>
    /// Each row lists the cameras in order (true for a front one), the index that should be chosen
    /// and whether the missing rear camera is logged. With [true, false] the rear one at 1 is taken
    /// silently; with [true, true, true] index 1 is taken too, but as the second front camera and
    /// with a log line. A single front camera is not used at all.
    /// </summary>
    public static TheoryData<bool[], int?, bool> CameraLists => new()
    {
        { [false, false, true], 0, false },
        { [true, false], 1, false },
        { [true, true, true], 1, true },
        { [true, true], 1, true },
        { [true], null, true },
        { [], null, true },
    };

    [Theory]
    [MemberData(nameof(CameraLists))]
    public void The_first_rear_camera_is_chosen_and_with_only_front_ones_the_second(bool[] frontFacing, int? chosen, bool logged)
    {
        // The devices differ only in name and facing, so nothing else can sway the choice.
        var devices = frontFacing.Select((front, i) => new CameraDevice("camera " + i, front, "WideAngle", 5, 4, [4f])).ToList();
        var log = new MemoryDebugLog();

        var device = QRScanner.ChooseCamera(devices, log);

        // No device becomes null rather than -1, to match the rows that expect no camera.
        Assert.Equal(chosen, device == null ? null : devices.IndexOf(device));
        Assert.Equal(logged, log.Lines.Any(l => l.Contains(QRScanner.NoBackCamera, StringComparison.Ordinal)));
    }

    /// <summary>
    /// The code is properly encrypted and decrypts to readable text, so it is not treated as
    /// foreign; it just matches no area. Nothing is shown and scanning goes on.
    /// </summary>
    [Fact]
    public void A_code_that_names_no_area_never_opens_the_panel_and_a_fresh_picture_is_taken_each_second()
    {
        using var host = OpenScanner(QrPictures.Code(EntryModel.Encrypt("nowhere")));
        var scanner = Scanner(host);

        host.RunForRealSeconds(3.6);

        Assert.False(scanner.panelOpen);
        Assert.False(host.IsVisible("ResultPanel"));
        Assert.False(host.IsVisible("NotOurCode"));
        // At about one picture a second, 3.6 seconds give around three attempts; the range allows
        // for a slow start or an extra one.
        Assert.InRange(scanner.DecodeAttempts, 2, 4);
        // Pictures are handed over on one thread and decoded on another, so the first count may
        // run slightly ahead of the second but never behind it.
        Assert.InRange(scanner.PicturesHanded, scanner.DecodeAttempts, scanner.DecodeAttempts + 2);
    }

    /// <summary>
    /// None of these texts comes from EntryModel.Encrypt, though the second one looks as if it
    /// might.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/menu")]
    [InlineData("AAAAAAAAAAAAAAAA")]
    [InlineData("not a code, just words")]
    public void A_code_that_is_not_the_games_says_so_for_a_moment_and_the_next_picture_is_read(string text)
    {
        using var host = OpenScanner(QrPictures.Code(text));
        var scanner = Scanner(host);

        host.RunUntilReal(() => host.IsVisible("NotOurCode"), 3, "the line about a foreign code");
        Assert.Equal(QRScanner.ForeignCode, host.TextOf("NotOurCode/Text"));
        // Noted before the picture changes, so that the later comparison proves a further attempt
        // read the new code.
        int attempts = scanner.DecodeAttempts;

        host.Phone.Show(QrPictures.Code(EntryModel.Encrypt("library")));
        host.RunUntilReal(() => host.IsVisible("ResultPanel"), 3, "the library's offer after the foreign code");
        Assert.True(scanner.DecodeAttempts > attempts);
        Assert.Equal(Area("library").offerText, host.TextOf("ResultPanel/Title"));
        // The foreign code's line has its own time to run and may outlast the opening of the
        // panel, so that whole time is passed before checking that it has gone.
        host.RunFor(QRScanner.ForeignCodeSeconds);
        Assert.False(host.IsVisible("NotOurCode"));
    }

    [Fact]
    public void A_code_of_the_right_key_that_decrypts_to_no_text_counts_as_a_foreign_code()
    {
        // What a foreign code that happens to end in valid padding decrypts to: bytes that are no text.
        var noise = EntryModel.Encrypt("\u0001\u0010library\u0007");
        // Decryption succeeds here and the text even holds a real area's id, but the control
        // characters around it make it unprintable, so no area is looked up from it.
        using var host = OpenScanner(QrPictures.Code(noise));

        host.RunUntilReal(() => host.IsVisible("NotOurCode"), 3, "the line about a foreign code");
        Assert.False(Scanner(host).panelOpen);
    }

    [NeedsProgramFact("qrencode", "qrencode")]
    public void A_code_of_nearly_three_thousand_bytes_is_read_as_a_foreign_code_and_opens_nothing()
    {
        // The biggest QR codes there are (version 40), five pixels a module, filling a 1080 × 1920 camera edge to edge.
        var file = Path.Combine(TestFolders.Fresh(), "big.png");
        // Steps of 7 through 26 letters give a, h, o, v, c and so on, reaching every letter before
        // repeating. Lower-case letters take a byte each in a QR code, and 2900 of them come just
        // under the 2953 bytes that version 40 holds at level L.
        var big = new string(Enumerable.Range(0, 2900).Select(i => (char)('a' + i * 7 % 26)).ToArray());
        PeerProgram.Run("qrencode", ["-o", file, "-s", "5", "-l", "L", big]);
        var picture = QrPictures.InCameraShape(QrPictures.File(file));
        // The scanner asks the camera for half the screen's size, so a screen of twice the
        // picture's size makes it ask for exactly the picture's own.
        using var host = OpenScanner(before: h => h.Phone.Cameras.Source = new StillPictureSource(picture, 1f),
            options: new HeadlessOptions { ScreenWidth = 2 * picture.Width, ScreenHeight = 2 * picture.Height });

        // A longer limit than elsewhere, since a code this dense takes longer to decode.
        host.RunUntilReal(() => host.IsVisible("NotOurCode"), 8, "the line about a foreign code");
        Assert.False(Scanner(host).panelOpen);
        Assert.False(host.IsVisible("ResultPanel"));
        // The code has to be read and then judged foreign; an attempt that broke down would leave
        // this line in the log.
        Assert.DoesNotContain(host.DebugLog.Lines, l => l.Contains("decoding attempt failed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("marketsquare", true)]
    [InlineData("Café Ünïcode 🦇", true)]
    [InlineData("", true)]
    [InlineData("market\u0000square", false)]
    [InlineData("tab\there", false)]
    [InlineData("\uFFFD\uFFFD", false)]
    [InlineData("half \uD83E pair", false)]
    public void Printable_text_is_text_a_person_wrote(string text, bool printable) => Assert.Equal(printable, QRScanner.IsPrintable(text));

    [Fact]
    public void A_second_areas_code_changes_the_current_area_but_not_the_panel()
    {
        using var host = OpenScanner(QrPictures.Poster("oldmill"));
        var scanner = Scanner(host);
        host.RunUntilReal(() => host.IsVisible("ResultPanel"), 4, "the old mill's offer");
        // Without this wait the logo noted next could still be null, and the comparison at the end
        // would prove nothing.
        host.RunUntil(() => host.Component<Image>("ResultPanel/Logo").Picture != null, 1, "the old mill's sponsor's logo");
        var logo = host.Component<Image>("ResultPanel/Logo").Picture;

        host.Phone.Show(QrPictures.Poster("library"));
        // Scanning goes on behind the open panel, so the current area moves on to the library
        // while the panel keeps the old mill's offer.
        host.RunUntilReal(() => scanner.currentArea == Area("library"), 4, "the library's code being read");
        // Leaves a few frames in which a wrong change to the panel would show.
        host.Step(3);

        Assert.Equal(Area("oldmill").offerText, host.TextOf("ResultPanel/Title"));
        Assert.Same(logo, host.Component<Image>("ResultPanel/Logo").Picture);
    }

    [Fact]
    public void An_inverted_code_is_read_only_from_a_camera_that_reports_its_picture_mirrored()
    {
        var light = QrPictures.Code(EntryModel.Encrypt("churchyard"), inverted: true);
        // The first host is closed before the second opens, because opening one resets the static
        // state they share.
        using (var plain = OpenScanner(light))
        {
            // Long enough for about two pictures to be tried, so a closed panel means the code was
            // not read, not that nobody looked.
            plain.RunForRealSeconds(2.4);
            Assert.False(Scanner(plain).invert);
            Assert.False(Scanner(plain).panelOpen);
        }

        using var mirrored = OpenScanner(light, h => h.Phone.Cameras.VerticallyMirrored = true);
        mirrored.RunUntilReal(() => mirrored.IsVisible("ResultPanel"), 4, "the churchyard's offer");
        Assert.True(Scanner(mirrored).invert);
        // The picture is read from 1 with a width of -1, so across the screen it runs from its
        // right edge at 1 to its left edge at 0, which undoes the mirroring.
        Assert.Equal(new UiRect(1, 0, -1, 1), mirrored.Component<RawImage>("Background").UvRect);
    }

    [Fact]
    public void Leaving_the_screen_ends_the_worker_before_the_camera_stops()
    {
        using var host = OpenScanner(QrPictures.Code(EntryModel.Encrypt("nowhere")));
        var scanner = Scanner(host);
        // Waits until the worker has really decoded something, so that its end is tested on a
        // running thread.
        host.RunUntilReal(() => scanner.DecodeAttempts > 0, 3, "a first attempt");
        // Worker and camera are fetched before leaving, while the scanner is sure to hold them
        // still.
        var worker = scanner.QRThread!;
        var camera = host.Phone.Cameras.OpenPictures[0];
        Assert.True(worker.IsAlive);

        var clock = Stopwatch.StartNew();
        host.Tap("BackButton");
        host.Step(2);

        Assert.Equal(HomeScreenLayout.ScreenName, host.Screen.Name);
        Assert.False(worker.IsAlive);
        // Leaving must not hang on the worker, so ending it has to take less than a second of real
        // time.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"leaving took {clock.Elapsed.TotalMilliseconds:0} ms");
        Assert.True(scanner.isQuit);
        Assert.False(camera.IsPlaying);
    }

    [Theory]
    [InlineData("WispBrew", "en-GB", "marketsquare")]
    [InlineData("WISPBREW", "tr-TR", "marketsquare")]
    [InlineData("LastTrain", "tr-TR", "stationroad")]
    [InlineData("inkwell", "en-GB", "library")]
    [InlineData("  wispbrew ", "en-GB", "marketsquare")] // a phone keyboard's spaces before and after
    public void A_typed_code_opens_its_areas_offer_in_any_letter_case_and_language(string typed, string culture, string areaId)
    {
        // The culture belongs to the thread, which may run other tests next, so it is put back in
        // the finally block even when a check fails.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            using var host = OpenScanner();
            host.Tap("ScanPanel");
            Assert.True(host.IsVisible("CodePanel"));
            Assert.False(host.IsVisible("ScanPanel"));
            // The field has to be tapped first, as typed text goes to whatever has the focus.
            host.Tap("CodeField");
            host.Type(typed);
            host.Tap("SubmitCode");
            host.Step();

            Assert.False(host.IsVisible("CodePanel"));
            Assert.True(host.IsVisible("ResultPanel"));
            Assert.Same(Area(areaId), Scanner(host).currentArea);
            Assert.Equal(Area(areaId).offerText, host.TextOf("ResultPanel/Title"));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_typed_code_that_matches_nothing_asks_again_and_back_returns_to_scanning()
    {
        using var host = OpenScanner();
        host.Tap("ScanPanel");
        host.Tap("CodeField");
        // Spaces around a code are forgiven, as in the test above, but one inside it makes it a
        // different code.
        host.Type("wisp brew");
        host.Tap("SubmitCode");
        host.Step();

        Assert.True(host.IsVisible("CodePanel"));
        // The refusal takes the place of the panel's own text and the panel stays open, ready for
        // another try.
        Assert.Equal(QRScanner.InvalidCode, host.TextOf("CodePanel/CodeText"));
        Assert.False(Scanner(host).panelOpen);

        host.Tap("CloseCodePanel");
        Assert.False(host.IsVisible("CodePanel"));
        Assert.True(host.IsVisible("ScanPanel"));
    }

    /// <summary>
    /// The key is needed only to decrypt scanned codes. Without it the screen starts neither camera
    /// nor worker, even with a poster in view, but typed codes still work.
    /// </summary>
    [Fact]
    public void Without_a_usable_key_the_screen_says_so_opens_no_camera_and_still_takes_typed_codes()
    {
        using var host = OpenScanner(QrPictures.Poster("marketsquare"), _ => OfferCodeKey.Use(Convert.ToBase64String(new byte[16])));

        Assert.True(host.IsVisible("ScanProblem"));
        Assert.Contains(OfferCodeKey.SettingKey, host.TextOf("ScanProblem/Text"));
        // The message names the setting to correct and the length of the key it was given, which
        // is what someone setting up the game needs to know.
        Assert.Contains("16 bytes", host.TextOf("ScanProblem/Text"));
        Assert.Empty(host.Phone.Cameras.OpenPictures);
        Assert.Null(Scanner(host).QRThread);

        host.Tap("ScanPanel");
        host.Tap("CodeField");
        host.Type("encore");
        host.Tap("SubmitCode");
        host.Step();
        Assert.Equal(Area("lanterntheatre").offerText, host.TextOf("ResultPanel/Title"));
    }

    /// <summary>
    /// The code is drawn by a separate program, so reading it does not depend on the tests' own
    /// drawing code. It has eight pixels a module and the highest level of error correction, H.
    /// </summary>
    [NeedsProgramFact("qrencode", "qrencode")]
    public void A_code_printed_by_another_program_is_read_by_the_screen()
    {
        var file = Path.Combine(TestFolders.Fresh(), "code.png");
        PeerProgram.Run("qrencode", ["-o", file, "-s", "8", "-l", "H", EntryModel.Encrypt("hollowgreen")]);

        using var host = OpenScanner(QrPictures.InCameraShape(QrPictures.File(file)));
        host.RunUntilReal(() => host.IsVisible("ResultPanel"), 4, "the hollow green's offer");

        Assert.Same(Area("hollowgreen"), Scanner(host).currentArea);
    }
}
