/*
 * Plays scripted scenarios against the running app and judges the offers screen by the JSON dumps
 * and screenshots that each script leaves behind. A test composes its script, starts it with
 * AppRun.Start on a profile made by Arguments, and requires exit code 0 before it reads anything,
 * because later checks mean little after a script that broke off. Shown and DumpQuery then answer
 * what was on screen at each dump, while PixelProbe and ZbarRead look at the pixels themselves.
 * The city test first works out on the test's side, in InFrontOfPoster, where the player has to
 * stand. The dump and screenshot names in a script must match those the assertions ask for.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Wispwatch.City;
using Wispwatch.EndToEnd.Tests.Support;
using Wispwatch.Platform;

namespace Wispwatch.EndToEnd.Tests;

/// <summary>
/// The offers screen in the real app: from the home screen's Offers button and from the closed gate's "Claim Rewards",
/// the simulated camera pointed at a sponsor's poster brings up the offer; a typed code does the same. Screenshots are
/// kept under .out/screenshots (offers-*).
/// </summary>
public class OffersFlowTests
{
    /// <summary>
    /// The title expected for the Market Square sponsor, whichever way its code comes in: poster,
    /// still picture, typed text or the shop in the city.
    /// </summary>
    private const string MarketSquareOffer = "Free cinnamon bat biscuit with any hot drink at Corvid Coffee House.";

    /// <summary>
    /// Each call writes a settings file in a new temporary folder, so no run starts from what an
    /// earlier one saved. The extra arguments go after the common ones.
    /// </summary>
    private static string[] Arguments(params string[] more)
    {
        var settingsFile = Path.Combine(Directory.CreateTempSubdirectory("wispwatch-e2e-offers-").FullName, "settings.json");
        File.WriteAllText(settingsFile, """{ "FirstLoad": 1, "Name": "Ada", "Contact": "ada@example.org" }""");
        return ["--FirstScreen", "HomeScreen", "--GrantPermissions", "true", "--SettingsFile", settingsFile, .. more];
    }

    [WindowFact]
    public void Pointing_the_camera_at_a_sponsors_poster_brings_up_its_offer()
    {
        // The poster is first held 2.5 m away and turned by 25 degrees, where it must stay unread
        // while the scan panel is up, and only then brought to 0.45 m. The "scanning" dump has to
        // come before that second camera line, or it would no longer prove that the distance
        // matters.
        const string scan = """
            # past the launch gate, which asks the date service on a worker
            wait-for-gone StartScript 60
            wait 1.5
            camera poster marketsquare 2.5 25
            tap Offers
            wait 1.5
            screenshot scanning
            dump scanning
            camera poster marketsquare 0.45 15
            wait-for ResultPanel 4
            wait 1
            screenshot offer
            dump offer
            tap ResultBack
            wait 0.5
            dump home
            quit
            """;
        // The same script runs twice, at the configured window size and at 1080 × 2400, since the
        // layout and the camera picture both depend on the window's shape. The suffix "-tall"
        // keeps the second run's screenshots apart from the first's and tells in a failure message
        // which size broke.
        foreach (var (prefix, size) in new[] { ("", Array.Empty<string>()), ("-tall", ["--Window:Width", "1080", "--Window:Height", "2400"]) })
        {
            using var run = AppRun.Start(scan, 120, Arguments(size));
            Assert.True(run.ExitCode == 0, run.Output);
            run.Keep("offers" + prefix, "scanning", "offer");

            using (var scanning = run.Dump("scanning"))
            {
                Assert.Equal("QrReader", scanning.RootElement.GetProperty("screen").GetString());
                Assert.False(Shown(scanning, "ResultPanel"), $"{prefix}: a poster 2.5 m away was read");
                Assert.True(Shown(scanning, "ScanPanel"));
                Assert.True(Shown(scanning, "ScanFrame"));
            }
            using (var offer = run.Dump("offer"))
            {
                Assert.True(Shown(offer, "ResultPanel"));
                Assert.Equal(MarketSquareOffer, DumpQuery.TextOf(offer.RootElement, "Title"));
                Assert.Equal("Market Square", DumpQuery.TextOf(offer.RootElement, "AreaName"));
                Assert.StartsWith("Catch the spirit of Market Square first", DumpQuery.TextOf(offer.RootElement, "Result"));
                Assert.False(Shown(offer, "ScanPanel"));
            }
            // Regions are fractions of the picture: left, top, width, height. This one covers 0.3
            // to 0.7 across and 0.15 to 0.4 down.
            var picture = run.Picture("offer");
            // The sponsor's logo is a purple disc in the upper half of the result panel.
            Assert.True(PixelProbe.Variety(picture, (0.3, 0.15, 0.4, 0.25)) > 8, $"{prefix}: no logo is drawn");
            using var home = run.Dump("home");
            Assert.Equal("HomeScreen", home.RootElement.GetProperty("screen").GetString());
        }
    }

    [WindowAndProgramsFact("qrencode", "qrencode", "zbarimg", "zbar-tools")]
    public void A_still_picture_picked_while_the_street_is_shown_is_what_the_screen_shows_and_what_is_read()
    {
        // Plain square codes as qrencode writes them: a foreign text, then the Market Square sponsor's code.
        var folder = Directory.CreateTempSubdirectory("wispwatch-e2e-stills-").FullName;
        var poster = Path.Combine(RepoPaths.Root, "assets", "Resources", "Posters", "marketsquare.png");
        // The sponsor's code is read off the shipped poster instead of being written here, so the
        // test follows the poster when its code changes. Without a code there is nothing to encode
        // or compare, hence the exception.
        string code = ZbarRead(poster) ?? throw new InvalidOperationException("zbarimg reads no code on " + poster);
        const string foreignText = "https://example.org/not-a-game-code";
        string foreign = Path.Combine(folder, "foreign.png"), valid = Path.Combine(folder, "valid.png");
        Assert.Equal(0, PeerProgram.Run("qrencode", "-o", foreign, foreignText).ExitCode);
        Assert.Equal(0, PeerProgram.Run("qrencode", "-o", valid, code).ExitCode);

        // The street comes from the GPU; each still picture must replace it at once. The valid code is shown right after
        // the worker's attempt on the foreign one (its banner comes up then), so its screenshot is taken long before the
        // next attempt can open the offer over it.
        string scenario = $"""
            # past the launch gate, which asks the date service on a worker
            wait-for-gone StartScript 60
            wait 1.5
            camera scene
            tap Offers
            wait-for ScanFrame 10
            wait 1
            screenshot street
            camera image {foreign}
            screenshot foreign
            wait-for NotOurCode 3
            camera image {valid}
            screenshot valid
            dump valid
            wait-for ResultPanel 1.5
            screenshot offer
            dump offer
            quit
            """;
        using var run = AppRun.Start(scenario, 120, Arguments());
        Assert.True(run.ExitCode == 0, run.Output);
        run.Keep("offers-still", "street", "foreign", "valid", "offer");

        // zbarimg needs a file path, so this names the screenshot in the run's output folder
        // instead of loading the picture.
        string Shot(string name) => Path.Combine(run.OutputFolder, name + ".png");
        // The screenshot follows the camera command with no wait between. Reading the exact text
        // back from it shows that the still has replaced the street at once and is drawn sharply
        // enough to decode.
        Assert.Equal(foreignText, ZbarRead(Shot("foreign")));
        // Checked before the screenshot is decoded, so that an offer opening too early is reported
        // as such and not as an unreadable code.
        using (var shown = run.Dump("valid"))
            Assert.False(Shown(shown, "ResultPanel"), "the offer covered the code before its screenshot");
        Assert.Equal(code, ZbarRead(Shot("valid")));
        // The square code is held up in the middle: the plain surround shows at its sides, above and below it.
        var picture = run.Picture("foreign");
        // The expected colour comes from the picture source itself, so changing the surround there
        // needs no change here.
        var border = ((int)StillPictureSource.Border.R, (int)StillPictureSource.Border.G, (int)StillPictureSource.Border.B);
        // The side strips span 0.02 to 0.12 and 0.88 to 0.98 of the width, the others 0.23 to 0.27
        // and 0.72 to 0.77 of the height. A code stretched to fill the window would put dark
        // modules into them and push the surround's share below 0.9.
        foreach (var (name, region) in new[] { ("left", (0.02, 0.4, 0.1, 0.2)), ("right", (0.88, 0.4, 0.1, 0.2)), ("below", (0.2, 0.72, 0.6, 0.05)), ("above", (0.2, 0.23, 0.6, 0.04)) })
            Assert.True(PixelProbe.Share(picture, region, border, 12) > 0.9, $"no surround {name} the code: the picture is stretched");
        using var offer = run.Dump("offer");
        Assert.Equal(MarketSquareOffer, DumpQuery.TextOf(offer.RootElement, "Title"));
    }

    [WindowFact]
    public void A_poster_is_read_from_close_up_to_two_metres_and_turned_within_a_second_and_a_half()
    {
        // Each time the offers screen opens on a test pattern, then the camera turns to the poster; the offer must be up
        // within 1.5 s of that. At 2 m the library's poster: its code has the bigger modules.
        var cases = new[] { ("marketsquare", 1.5, 20, "turned"), ("marketsquare", 0.3, 0, "close"), ("library", 2.0, 0, "far") };
        var scenario = new System.Text.StringBuilder("wait 1.5\n");
        // Each round starts and ends on the home screen, which is why it waits for the Offers
        // button before the next round taps it. The test pattern gives the reader nothing to find
        // until the poster appears. The invariant culture writes 1.5 with a point, and the blank
        // last line of the text supplies the line break that keeps the next round's first command
        // off this round's last.
        foreach (var (area, metres, degrees, name) in cases)
            scenario.Append(CultureInfo.InvariantCulture, $"""
                camera pattern
                tap Offers
                wait-for ScanFrame 10
                wait 0.5
                camera poster {area} {metres} {degrees}
                screenshot poster-{name}
                wait-for ResultPanel 1.5
                dump {name}
                tap ResultBack
                wait-for Offers 5

                """);
        scenario.Append("quit\n");
        using var run = AppRun.Start(scenario.ToString(), 120, Arguments());
        Assert.True(run.ExitCode == 0, run.Output);
        run.Keep("offers", cases.Select(c => "poster-" + c.Item4).ToArray());
        foreach (var (area, _, _, name) in cases)
        {
            using var dump = run.Dump(name);
            Assert.True(Shown(dump, "ResultPanel"), name);
            Assert.Equal(area == "library" ? "Quillmoor Library" : "Market Square", DumpQuery.TextOf(dump.RootElement, "AreaName"));
        }
    }

    /// <summary>
    /// Returns the bare text of the code, as --raw leaves out the symbol type and Trim drops the
    /// line end. Any exit code but 0 gives null, which then fails the comparison with the expected
    /// text.
    /// </summary>
    private static string? ZbarRead(string file)
    {
        var (exit, output) = PeerProgram.Run("zbarimg", "--quiet", "--raw", file);
        // zbarimg ends with 4 when it finds no code.
        return exit == 0 ? output.Trim() : null;
    }

    [WindowFact]
    public void A_typed_offer_code_brings_up_the_offer_and_a_wrong_one_asks_again()
    {
        // The camera films a pattern without a code, so only typing can bring up the offer. The
        // first entry, "wisp brew", is refused. Five backspaces remove the five characters of "
        // brew" from the text still in the field, and typing BREW makes "wispBREW": the space
        // matters, the mixed case does not.
        const string typed = """
            # past the launch gate, which asks the date service on a worker
            wait-for-gone StartScript 60
            wait 1.5
            camera pattern
            tap Offers
            wait 0.5
            tap ScanPanel
            wait 0.2
            tap CodeField
            type wisp brew
            tap SubmitCode
            wait 0.3
            screenshot typed-wrong
            dump wrong
            tap CodeField
            key backspace
            key backspace
            key backspace
            key backspace
            key backspace
            type BREW
            tap SubmitCode
            wait 1
            screenshot typed-offer
            dump typed
            quit
            """;
        using var run = AppRun.Start(typed, 120, Arguments());
        Assert.True(run.ExitCode == 0, run.Output);
        run.Keep("offers", "typed-wrong", "typed-offer");

        using (var wrong = run.Dump("wrong"))
        {
            // A refused code leaves the entry panel open for another try; the accepted one below
            // closes it and shows the result.
            Assert.True(Shown(wrong, "CodePanel"));
            Assert.Equal("Invalid Code, Please try again.", DumpQuery.TextOf(wrong.RootElement, "CodeText"));
        }
        using var done = run.Dump("typed");
        Assert.False(Shown(done, "CodePanel"));
        Assert.True(Shown(done, "ResultPanel"));
        Assert.Equal(MarketSquareOffer, DumpQuery.TextOf(done.RootElement, "Title"));
    }

    [WindowFact]
    public void After_the_event_claim_rewards_leads_to_the_same_offers_screen_where_turning_to_a_poster_reads_it()
    {
        // The player turns 70 degrees away from the poster before opening the scanner, and the
        // "away" dump is taken after 2.5 s of scanning. Turning back to 0 is then the only change
        // that can explain the offer.
        const string claim = """
            wait 1.5
            screenshot closed
            camera poster library 0.4
            turn 70
            tap ClaimRewards
            wait 2.5
            screenshot turned-away
            dump away
            turn 0
            wait-for ResultPanel 4
            wait 1
            screenshot claimed
            dump claimed
            quit
            """;
        // The demo start moves the app's date past the event, so the gate is closed and offers
        // ClaimRewards in place of the home screen's button.
        using var run = AppRun.Start(claim, 120, Arguments("--DateService:DemoStart", "2021-11-02T09:00:00"));
        Assert.True(run.ExitCode == 0, run.Output);
        run.Keep("offers", "closed", "turned-away", "claimed");

        using (var away = run.Dump("away"))
        {
            Assert.Equal("QrReader", away.RootElement.GetProperty("screen").GetString());
            Assert.False(Shown(away, "ResultPanel"), "a poster out of view was read");
        }

        using var claimed = run.Dump("claimed");
        Assert.Equal("QrReader", claimed.RootElement.GetProperty("screen").GetString());
        Assert.True(Shown(claimed, "ResultPanel"));
        Assert.Contains("Hollow Oak", DumpQuery.TextOf(claimed.RootElement, "Title") ?? "", StringComparison.OrdinalIgnoreCase);
    }

    [WindowFact]
    public void In_the_city_a_player_standing_at_a_sponsors_shop_reads_its_poster()
    {
        // The player first faces 120 degrees away from the poster, wrapped into the circle: a
        // heading of 300 gives 420 % 360 = 60. Seven decimals keep the position to about a
        // centimetre, which matters at a distance of 1.2 m. The script waits for the camera before
        // it judges the street, so that building the city does not use up the scanning time.
        var (lat, lng, heading) = InFrontOfPoster("Corvid Coffee House", 1.2f);
        string city = $"""
            stand {lat.ToString("0.0000000", CultureInfo.InvariantCulture)} {lng.ToString("0.0000000", CultureInfo.InvariantCulture)}
            turn {((heading + 120) % 360).ToString("0.0", CultureInfo.InvariantCulture)}
            wait 1.5
            camera scene
            tap Offers
            # the city is made on a worker the first time the camera films; the street is filmed for a while after it
            wait-for-camera 60
            wait 2.5
            screenshot city-street
            dump street
            turn {heading.ToString("0.0", CultureInfo.InvariantCulture)} 82
            wait 0.5
            screenshot city-poster
            wait-for ResultPanel 4
            wait 1
            screenshot city-offer
            dump offer
            quit
            """;
        using var run = AppRun.Start(city, 120, Arguments());
        Assert.True(run.ExitCode == 0, run.Output);
        run.Keep("offers", "city-street", "city-poster", "city-offer");

        using (var street = run.Dump("street"))
            Assert.False(Shown(street, "ResultPanel"), "a poster behind the player was read");
        using var offer = run.Dump("offer");
        Assert.True(Shown(offer, "ResultPanel"));
        Assert.Equal(MarketSquareOffer, DumpQuery.TextOf(offer.RootElement, "Title"));
    }

    /// <summary>
    /// Where to stand, <paramref name="metres"/> in front of the poster on <paramref name="shop"/> as the simulated camera's
    /// city hangs it, and the compass heading that looks at it.
    /// </summary>
    private static (double Latitude, double Longitude, float Heading) InFrontOfPoster(string shop, float metres)
    {
        var city = CityModel.OpenDefault();
        // Only the poster's place and direction are wanted, so a blank texture does for its
        // picture.
        var blank = new Texture(4, 4);
        var scene = CitySurroundings.Build(city, [new CitySurroundings.Poster(shop, blank, 0.21f, 0.297f)]);
        // The scene names the poster's node after the shop. A shop name the city does not know
        // ends here with a clear message instead of a wrong position.
        var mesh = scene.FindDeep("Poster " + shop)?.GetComponent<MeshHolder>()?.Mesh
            ?? throw new InvalidOperationException($"the city hangs no poster on \"{shop}\"");
        // The AR frame: x north, y up, z west; the quad's normals point out of the shop.
        var centre = mesh.Positions.Aggregate(Vector3.Zero, (a, b) => a + b) / mesh.Positions.Length;
        // The quad is flat, so its first normal stands for all of it. Height is dropped and the
        // rest brought to length 1, so that multiplying by metres gives a true distance along the
        // ground.
        var outwards = Vector2.Normalize(new Vector2(mesh.Normals![0].X, mesh.Normals[0].Z));
        var stand = new Vector2(centre.X, centre.Z) + outwards * metres;
        // stand.Y holds the frame's z, which points west, while the offset takes metres north and
        // then east; hence the minus sign.
        var (lat, lng) = GeoSteps.Offset(city.CentreLatitude, city.CentreLongitude, stand.X, -stand.Y);
        // The player looks against the outward direction, so north is -outwards.X and, with z
        // pointing west, east is +outwards.Y. A poster facing north has outwards (1, 0): Atan2(0,
        // -1) is 180 degrees, and the player looks south. One facing east has (0, -1), which gives
        // -90 and, after adding 360, a heading of 270, west.
        float heading = (MathF.Atan2(outwards.Y, -outwards.X) * 180f / MathF.PI + 360f) % 360f;
        return (lat, lng, heading);
    }

    /// <summary>
    /// An object missing from the dump counts as not shown, just like one that is there but hidden.
    /// </summary>
    private static bool Shown(JsonDocument dump, string name) =>
        DumpQuery.Find(dump.RootElement, name) is { } o && o.GetProperty("shown").GetBoolean();
}
