/*
 * Runs the content checker over three fixture folders, Sound, Broken and Malformed, and compares
 * the breaks it reports with exact expectations. Check builds a checker for a fixture and returns
 * its breaks; the tests then look at their place and rule, their wording, or how they print. The
 * last tests call the command with string writers in place of the console and hold its printed
 * lines against what Check returns for the same folder. Expected line numbers refer to the fixture
 * files, so an edit there that moves lines must be matched here.
 */
using Wispwatch.Tools.ContentCheck;

namespace Wispwatch.Content.Tests;

public class ContentCheckerTests
{
    /// <summary>
    /// The path starts from the folder the tests run from, not the current directory, so the
    /// fixtures have to be copied to the build output.
    /// </summary>
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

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
            ("businesses.xml", 2, "business-id"),
            ("businesses.xml", 2, "business-title"),
            ("businesses.xml", 5, "bad-resource-name"),
            ("businesses.xml", 5, "business-link"),
            ("businesses.xml", 6, "business-outline"),
            ("businesses.xml", 8, "business-logo"),
            ("businesses.xml", 8, "business-link"),
            ("soundtriggers.xml", 2, "sound-area-sound"),
            ("soundtriggers.xml", 5, "sound-area-id"),
            ("soundtriggers.xml", 5, "missing-sound"),
            ("soundtriggers.xml", 6, "sound-area-outline"),
            ("mapdecorations.xml", 1, "map-decorations-missing"),
            ("mapdecorations.xml", 2, "element-name"),
            ("Sounds/IntroVoice", 0, "missing-sound"),
            ("players/Boy1", 0, "missing-model"),
        ];

        // Position and message are left out of this comparison; the next test checks the wording
        // of a few breaks.
        Assert.Equal(expected, Check("Broken").Select(b => (b.File, b.Line, b.Rule)));
    }

    /// <summary>
    /// The cases cover different searches: a thumbnail only at its named path, a prize picture in
    /// any folder, a model with either of two extensions. A name with a '..' folder is refused as a
    /// name before any file comes into it, and '53,95' shows that a decimal comma is not accepted.
    /// </summary>
    [Theory]
    [InlineData("locations.xml", 40, "point element 'p' inside 'arlocation' has a 'lat' that is not a number: '53,95'")]
    [InlineData("locations.xml", 14, "the thumbnail of area 'nospirit' is \"Thumbnails/gone\", but there is no Thumbnails/gone.png in the resources folder")]
    [InlineData("locations.xml", 14, "the prize picture of area 'nospirit' is \"Mug\", but there is no Mug.png in the resources folder or any of its folders")]
    [InlineData("locations.xml", 19, "the model of the spirit of area 'walker' is \"TargetPrefabs/Ghoul\", but there is no TargetPrefabs/Ghoul.glb or .gltf in the resources folder")]
    [InlineData("businesses.xml", 5, "the logo of business 'inn' is \"Logos/../Inn\", which cannot name a resource: the name has an empty, '.' or '..' folder")]
    public void A_break_says_what_is_wrong(string file, int line, string message)
    {
        Assert.Contains(Check("Broken"), b => b.File == file && b.Line == line && b.Message == message);
    }

    [Fact]
    public void The_spirit_reach_is_measured_to_the_outline()
    {
        // Single also fails if a second spirit is reported. The pattern accepts 650 to 669 m, so a
        // distance with the 20 m capture range taken off, about 635 m, would not pass.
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
    public void A_break_prints_as_file_line_and_position()
    {
        Assert.Equal("locations.xml:3:7: [area-title] x", new ContentBreak("locations.xml", 3, 7, "area-title", "x").ToString());
        Assert.Equal("players/Boy1: [missing-model] y", new ContentBreak("players/Boy1", 0, 0, "missing-model", "y").ToString());
    }

    [Theory]
    [InlineData("Sound", 0)]
    [InlineData("Broken", 1)]
    [InlineData("Malformed", 1)]
    public void The_command_exits_non_zero_exactly_when_there_is_a_break(string fixture, int exitCode)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        // Breaks are a normal result and go to the output writer; the error writer must stay empty
        // even when the exit code is 1.
        var code = ContentCheckCommand.Run([Fixture(fixture)], output, errors);

        Assert.Equal(exitCode, code);
        // Dropping empty entries removes the piece after the final newline, which makes the last
        // entry the summary and all before it breaks.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(Check(fixture).Select(b => b.ToString()), lines[..^1]);
        // The number in the summary must equal the lines printed before it: Broken prints 36
        // breaks and then the summary, 37 lines in all.
        Assert.EndsWith(exitCode == 0 ? "no breaks" : $"{lines.Length - 1} breaks", lines[^1].TrimEnd());
        Assert.Equal("", errors.ToString());
    }

    /// <summary>
    /// Exit code 2 keeps a bad argument, here a folder that does not exist or an unknown option,
    /// apart from 1, which means breaks were found.
    /// </summary>
    [Theory]
    [InlineData("no-such-folder")]
    [InlineData("--verbose")]
    public void The_command_refuses_what_it_cannot_check(string argument)
    {
        var errors = new StringWriter();
        Assert.Equal(2, ContentCheckCommand.Run([argument], new StringWriter(), errors));
        Assert.NotEqual("", errors.ToString());
    }
}
