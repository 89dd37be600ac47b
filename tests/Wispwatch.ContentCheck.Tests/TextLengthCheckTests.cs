/*
 * Puts texts of chosen lengths into a copy of sound content and checks which length rules fire.
 * The copy has no breaks before the edit, so each reported break comes from the long text. Each
 * test case gets its own copy, which Dispose deletes.
 */
using Wispwatch.Tools.ContentCheck;

namespace Wispwatch.ContentCheck.Tests;

/// <summary>Titles and texts too long to show are listed, at their place, with how long they are.</summary>
public sealed class TextLengthCheckTests : IDisposable
{
    private readonly SoundContentCopy _content = new();

    public void Dispose() => _content.Dispose();

    private void Replace(string file, string what, string with) => _content.Replace(file, what, with);

    /// <summary>
    /// 80 and 81 lie on either side of the limit, so an off-by-one in the comparison fails one of
    /// them; the million shows that a huge title is still reported as one break.
    /// </summary>
    [Theory]
    [InlineData(80, false)]
    [InlineData(81, true)]
    [InlineData(1_000_000, true)]
    public void An_area_title_longer_than_can_be_shown_is_flagged(int length, bool flagged)
    {
        Replace("locations.xml", "title=\"The Old Mill\"", $"title=\"{new string('M', length)}\"");

        var breaks = new ContentChecker(_content.Folder).Check();

        var found = breaks.Where(b => b.Rule == "area-title-length").ToList();
        Assert.Equal(flagged ? 1 : 0, found.Count);
        if (flagged)
        {
            Assert.Equal(("locations.xml", 4), (found[0].File, found[0].Line));
            Assert.Contains($"the title of area 'mill' is {length:N0} characters long; at most 80 can be shown", found[0].Message);
        }
        // No break of another rule may appear, so the long title must not upset the other checks.
        Assert.Equal(breaks.Count, found.Count);
    }

    [Fact]
    public void Prize_offer_and_description_texts_longer_than_a_panel_shows_are_flagged()
    {
        var longText = new string('x', 1001);
        Replace("locations.xml", "<prizetext>A lantern of your own</prizetext>", $"<prizetext>{longText}</prizetext>");
        Replace("locations.xml", "<offertext>10% off at the bakery</offertext>", $"<offertext>{longText}</offertext>");
        Replace("businesses.xml", "description=\"Bread since 1890\"", $"description=\"{longText}\"");
        Replace("businesses.xml", "title=\"Night Stall\"", $"title=\"{new string('N', 200)}\"");

        // Sorting by file and then rule frees the test from the checker's order. The prize text
        // and the offer text share one rule, so area-text-length is expected twice.
        var rules = new ContentChecker(_content.Folder).Check().Select(b => (b.File, b.Rule)).OrderBy(r => r).ToList();

        Assert.Equal(
            [("businesses.xml", "business-text-length"), ("businesses.xml", "business-title-length"),
             ("locations.xml", "area-text-length"), ("locations.xml", "area-text-length")],
            rules);
    }
}
