/*
 * Runs the content checker over small fixture folders and compares what it reports with known
 * files, lines, rules and messages. Some tests call ContentChecker directly, others go through
 * ContentCheckCommand.Run with string writers, and one starts the built contentcheck.dll as a
 * process. The command tests take their expected lines from CheckWithNotes, so whether the
 * findings are right rests on the tests that spell them out. Line numbers refer to the fixture
 * XML: an edit that shifts lines in a fixture must be carried over to the expectations here.
 */
using Wispwatch.Tools.ContentCheck;

namespace Wispwatch.ContentCheck.Tests;

public class ContentCheckerTests
{
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    /// <summary>
    /// Check leaves out the notes that CheckWithNotes adds, so the lists compared with it hold
    /// breaks alone.
    /// </summary>
    private static IReadOnlyList<ContentBreak> Check(string fixture) => new ContentChecker(Fixture(fixture)).Check();

    [Fact]
    public void Sound_content_has_no_breaks()
    {
        Assert.Empty(Check("Sound"));
    }

    [Fact]
    public void Every_break_in_the_broken_fixture_is_found_at_its_place_and_nothing_else()
    {
        (string, int, string)[] expected =
        [
            ("locations.xml", 2, "area-id"),
            ("locations.xml", 6, "area-title"),
            ("locations.xml", 10, "area-duplicate-id"),
            ("locations.xml", 10, "area-thumb"),
            ("locations.xml", 14, "area-spirit"),
            ("locations.xml", 14, "missing-picture"),
            ("locations.xml", 14, "missing-picture"),
            ("locations.xml", 17, "offer-code-case"),
            ("locations.xml", 17, "missing-sound"),
            ("locations.xml", 19, "ar-point-path"),
            ("locations.xml", 19, "missing-model"),
            ("locations.xml", 19, "missing-sound"),
            ("locations.xml", 22, "area-outline"),
            ("locations.xml", 25, "occlusion-outline"),
            ("locations.xml", 28, "missing-model"),
            ("locations.xml", 29, "ar-point-type"),
            ("locations.xml", 30, "ar-point-number"),
            ("locations.xml", 31, "ar-point-path"),
            ("locations.xml", 36, "spirit-outside-area"),
            ("locations.xml", 40, "unreadable"),
            ("locations.xml", 42, "element-name"),
            ("locations.xml", 43, "area-thumb"),
            ("locations.xml", 48, "area-outline"),
            ("locations.xml", 48, "unreadable"),
            ("locations.xml", 49, "ar-point-points"),
            ("locations.xml", 51, "ar-point-points"),
            ("locations.xml", 52, "unreadable"),
            ("locations.xml", 52, "unreadable"),
            ("locations.xml", 52, "coordinate-range"),
            ("locations.xml", 55, "occlusion-height"),
            ("locations.xml", 56, "occlusion-outline"),
            ("locations.xml", 56, "unreadable"),
            ("businesses.xml", 2, "business-id"),
            ("businesses.xml", 2, "business-title"),
            ("businesses.xml", 5, "bad-resource-name"),
            ("businesses.xml", 5, "business-link"),
            ("businesses.xml", 6, "business-outline"),
            ("businesses.xml", 8, "business-logo"),
            ("businesses.xml", 8, "business-link"),
            ("businesses.xml", 11, "business-duplicate-id"),
            ("businesses.xml", 11, "missing-picture"),
            ("businesses.xml", 12, "unreadable"),
            ("soundtriggers.xml", 2, "sound-area-sound"),
            ("soundtriggers.xml", 5, "sound-area-id"),
            ("soundtriggers.xml", 5, "missing-sound"),
            ("soundtriggers.xml", 6, "sound-area-outline"),
            ("soundtriggers.xml", 8, "sound-area-duplicate-id"),
            ("soundtriggers.xml", 8, "unplayable-sound"),
            ("mapdecorations.xml", 1, "map-decorations-missing"),
            ("mapdecorations.xml", 2, "element-name"),
            ("Sounds/IntroVoice", 0, "missing-sound"),
            ("players/Boy1", 0, "missing-model"),
        ];

        Assert.Equal(expected, Check("Broken").Select(b => (b.File, b.Line, b.Rule)));
    }

    [Theory]
    [InlineData("locations.xml", 40, "point element 'p' inside 'arlocation' has a 'lat' that is not a number: '53,95'")]
    [InlineData("locations.xml", 14, "the thumbnail of area 'nospirit' is \"Thumbnails/gone\", but there is no Thumbnails/gone.png in the resources folder")]
    [InlineData("locations.xml", 14, "the prize picture of area 'nospirit' is \"Mug\", but there is no Mug.png in the resources folder or any of its folders")]
    [InlineData("locations.xml", 19, "the model of the spirit of area 'walker' is \"TargetPrefabs/Ghoul\", but there is no TargetPrefabs/Ghoul.glb or .gltf in the resources folder")]
    [InlineData("businesses.xml", 5, "the logo of business 'inn' is \"Logos/../Inn\", which cannot name a resource: the name has an empty, '.' or '..' folder")]
    [InlineData("locations.xml", 43, "area 'nothumb' has no 'thumb' (its thumbnail's file name)")]
    [InlineData("locations.xml", 48, "area 'many' has at most 2 distinct points in its outline; a polygon needs at least three")]
    [InlineData("locations.xml", 49, "the spirit of area 'many' moves ('path') but has no point; a moving object needs at least two")]
    [InlineData("locations.xml", 51, "a decoration of area 'many' has no point to stand at; it needs one")]
    [InlineData("locations.xml", 52, "point element 'p' inside 'x' has the longitude -181.082, outside -180 to 180; the game stops reading there")]
    [InlineData("locations.xml", 56, "'block' holds a comment where only point elements may stand")]
    [InlineData("businesses.xml", 11, "business 'inn' has the same id as the business at line 5")]
    [InlineData("soundtriggers.xml", 8, "sound area 'bells' has the same id as the sound area at line 2")]
    [InlineData("soundtriggers.xml", 8, "the sound of sound area 'bells' is \"Sounds/Chant\", which is only an Ogg file; the game plays WAVE files, so give it as Sounds/Chant.wav")]
    public void A_break_says_what_is_wrong(string file, int line, string message)
    {
        // One line can carry several breaks, so this looks for any that matches in file, line and
        // full message; the rule names are pinned by the complete list in the test above.
        Assert.Contains(Check("Broken"), b => b.File == file && b.Line == line && b.Message == message);
    }

    [Fact]
    public void Breaks_after_the_place_where_the_game_would_stop_reading_are_still_listed_and_that_place_only_once()
    {
        // The game stops reading area 'many' at the unreadable longitude in its outline; the checker goes on.
        var many = Check("Broken").Where(b => b.File == "locations.xml" && b.Line is >= 47 and <= 58).ToList();

        Assert.Single(many, b => b.Line == 48 && b.Rule == "unreadable");
        Assert.Equal(2, many.Count(b => b.Line == 52 && b.Rule == "unreadable"));
        Assert.Contains(many, b => b.Line == 55 && b.Rule == "occlusion-height");
        Assert.Contains(many, b => b.Line == 56 && b.Rule == "occlusion-outline");
    }

    [Fact]
    public void The_spirit_reach_is_measured_to_the_outline()
    {
        // Single also fails the test if the rule fires for a second spirit. A degree of longitude
        // is about 111.3 km times the cosine of the latitude, some 65.5 km near 54 degrees north,
        // so 0.01 degrees gives 655 m; the pattern below accepts 650 to 669.
        var far = Check("Broken").Single(b => b.Rule == "spirit-outside-area");
        // The spirit stands 0.01 degrees of longitude (about 655 m at this latitude) east of the area's eastern edge.
        Assert.Matches(@"stands 6[5-6]\d m outside the area, beyond its capture range of 20 m", far.Message);
    }

    [Fact]
    public void Malformed_or_missing_resources_are_reported_and_the_rest_is_still_checked()
    {
        Assert.Equal(
            [
                ("locations.xml", 3, "xml"),
                ("businesses.xml", 0, "resource-missing"),
                ("soundtriggers.xml", 0, "resource-missing"),
                ("mapdecorations.xml", 0, "resource-missing"),
                ("Sounds/IntroVoice", 0, "missing-sound"),
                ("players/Boy1", 0, "missing-model"),
            ],
            Check("Malformed").Select(b => (b.File, b.Line, b.Rule)));
    }

    [Fact]
    public void An_event_without_hunt_areas_is_a_break_but_no_businesses_or_sound_areas_is_not()
    {
        // The comparison is exact, so it also proves the second half of the test's name: nothing
        // is reported for businesses.xml or soundtriggers.xml.
        Assert.Equal(
            [("locations.xml", 1, "no-areas"), ("locations.xml", 2, "element-name")],
            Check("Empty").Select(b => (b.File, b.Line, b.Rule)));
    }

    [Fact]
    public void A_break_prints_as_file_line_and_position()
    {
        Assert.Equal("locations.xml:3:7: [area-title] x", new ContentBreak("locations.xml", 3, 7, "area-title", "x").ToString());
        Assert.Equal("players/Boy1: [missing-model] y", new ContentBreak("players/Boy1", 0, 0, "missing-model", "y").ToString());
    }

    /// <summary>
    /// Exit code 1 means that breaks were found; 2 is kept for arguments the command refuses, which
    /// a later test covers.
    /// </summary>
    [Theory]
    [InlineData("Sound", 0)]
    [InlineData("Broken", 1)]
    [InlineData("Malformed", 1)]
    public void The_command_exits_non_zero_exactly_when_there_is_a_break(string fixture, int exitCode)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        var code = ContentCheckCommand.Run([Fixture(fixture)], output, errors);

        Assert.Equal(exitCode, code);
        // Empty entries are dropped, so the newline that ends the output adds no line and
        // lines[^1] is the summary.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The first line says what is checked and for which city.
        Assert.Equal($"contentcheck: the content of {Path.GetFullPath(Fixture(fixture))}, the city of Quillmoor ", lines[0][..(lines[0].IndexOf('(') )]);
        // The command prints notes as well as breaks, hence CheckWithNotes. The range 1..^1 cuts
        // off the heading and the summary and leaves one line per finding, in the checker's order;
        // the number in the summary counts the breaks without the notes.
        var listed = new ContentChecker(Fixture(fixture)).CheckWithNotes();
        Assert.Equal(listed.Select(b => b.ToString()), lines[1..^1]);
        Assert.Contains(exitCode == 0 ? ": no breaks" : $": {listed.Count(b => !b.IsNote)} breaks", lines[^1]);
        Assert.Equal("", errors.ToString());
    }

    [Theory]
    [InlineData("Sound", 0)]
    [InlineData("Broken", 1)]
    public async Task The_tool_reports_to_its_caller_through_its_exit_code(string fixture, int exitCode)
    {
        // Uses the dotnet host named by DOTNET_HOST_PATH when that is set, and otherwise the one
        // found on the PATH.
        var start = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "contentcheck.dll"));
        start.ArgumentList.Add(Fixture(fixture));

        using var tool = System.Diagnostics.Process.Start(start)!;
        // Both reads start before the wait: a process that fills a redirected pipe nobody drains
        // stops there, and the wait for its exit would not end.
        var output = tool.StandardOutput.ReadToEndAsync();
        var errors = tool.StandardError.ReadToEndAsync();
        // After 60 seconds the token cancels the wait and the test fails with an exception, where
        // a hung tool would otherwise hold up the whole run.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await tool.WaitForExitAsync(limit.Token);

        Assert.Equal(exitCode, tool.ExitCode);
        Assert.Equal("", await errors);
        // The 2 stands for the heading and the summary, which are printed even when there are no
        // findings.
        Assert.Equal(new ContentChecker(Fixture(fixture)).CheckWithNotes().Count + 2, (await output).Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Theory]
    [InlineData("no-such-folder")]
    [InlineData("--verbose")]
    public void The_command_refuses_what_it_cannot_check(string argument)
    {
        var errors = new StringWriter();
        // Both a folder that does not exist and an unknown option give 2, so a caller can tell a
        // check that never ran from one that found breaks (1).
        Assert.Equal(2, ContentCheckCommand.Run([argument], new StringWriter(), errors));
        Assert.NotEqual("", errors.ToString());
    }

    [Fact]
    public void The_folder_may_be_given_as_Resources_in_either_spelling_and_help_lists_every_option()
    {
        foreach (var spelling in new[] { "--Resources", "--resources" })
            Assert.Equal(0, ContentCheckCommand.Run([spelling, Fixture("Sound")], TextWriter.Null, TextWriter.Null));
        // A folder given both by position and by option is refused, even when the two name the
        // same place.
        Assert.Equal(2, ContentCheckCommand.Run([Fixture("Sound"), "--Resources", Fixture("Sound")], TextWriter.Null, new StringWriter()));

        var help = new StringWriter();
        // Help succeeds without a folder. The options looked for are written out by hand, so one
        // added to the command stays untested until it is added to this list.
        Assert.Equal(0, ContentCheckCommand.Run(["--help"], help, TextWriter.Null));
        foreach (var option in new[] { "<RESOURCES_FOLDER>", "--Resources, --resources <DIR>", "--picture <OUT_FOLDER>", "--service <URL>", "--City, --city <FILE>" })
            Assert.Contains(option, help.ToString());
    }
}
