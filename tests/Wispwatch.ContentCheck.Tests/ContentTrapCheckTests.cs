/*
 * Plants one trap at a time in a copy of sound content and expects the checker to name it, or to
 * stay silent where the change is harmless. CheckWith makes the edit and runs the checker; the
 * untouched fixture has no breaks, so whatever comes back stems from that edit. xUnit creates the
 * class anew for each test case, so each starts from its own copy, which Dispose deletes.
 */
using Wispwatch.Tools.ContentCheck;

namespace Wispwatch.ContentCheck.Tests;

/// <summary>Content the game reads without complaint but not as its writer meant: the checker lists it.</summary>
public sealed class ContentTrapCheckTests : IDisposable
{
    private readonly SoundContentCopy _content = new();

    public void Dispose() => _content.Dispose();

    private IReadOnlyList<ContentBreak> CheckWith(string file, string from, string to)
    {
        // Fails when the text to replace is not in the file, so a changed fixture cannot leave a
        // test checking unedited content.
        _content.Replace(file, from, to);
        return new ContentChecker(_content.Folder).Check();
    }

    [Theory]
    [InlineData("""<p lat="53.9515" lng="-1.0835"/>""", "'lat' then 'lng'")]
    [InlineData("""<p LAT="53.9515" Long="-1.0835"/>""", "'lat' then 'long'")]
    [InlineData("""<p x="53.9515" lng="-1.0835"/>""", "'x' then 'lng'")]
    public void A_business_point_named_latitude_first_is_listed(string point, string says)
    {
        var breaks = CheckWith("businesses.xml", """<p lng="-1.0835" lat="53.9515"/>""", point);

        var trap = Assert.Single(breaks);
        Assert.Equal(("businesses.xml", "business-point-order"), (trap.File, trap.Rule));
        Assert.Contains(says, trap.Message);
        Assert.Contains("write the longitude first", trap.Message);
    }

    [Fact]
    public void A_negative_speed_is_listed()
    {
        var breaks = CheckWith("locations.xml", "speed=\"1.2\"", "speed=\"-1.2\"");

        var trap = Assert.Single(breaks);
        Assert.Equal(("locations.xml", "ar-point-speed"), (trap.File, trap.Rule));
        Assert.Contains("the speed -1.2; a negative speed walks it away from its path for good", trap.Message);
    }

    [Fact]
    public void A_non_finite_number_is_listed_once_by_its_own_rule()
    {
        var breaks = CheckWith("locations.xml", "speed=\"1.2\"", "speed=\"NaN\"");

        // The whole list is compared, so NaN must not raise ar-point-speed as well.
        Assert.Equal([("locations.xml", "ar-point-number")], breaks.Select(b => (b.File, b.Rule)));
    }

    [Fact]
    public void A_sound_area_point_is_read_by_name_so_either_order_is_fine()
    {
        var text = File.ReadAllText(Path.Combine(_content.Folder, "soundtriggers.xml"));
        var point = System.Text.RegularExpressions.Regex.Match(text, "<p lat=\"([^\"]+)\" lng=\"([^\"]+)\"/>");
        Assert.True(point.Success, "the fixture's sound area has a point written lat first");

        // The two captured values go back under their own names with lng first, so the order is
        // all that changes.
        Assert.Empty(CheckWith("soundtriggers.xml", point.Value, $"<p lng=\"{point.Groups[2].Value}\" lat=\"{point.Groups[1].Value}\"/>"));
    }

    [Fact]
    public void A_resource_nested_too_deep_is_listed_and_the_rest_still_checked()
    {
        // 200 levels are well past the limit of 64, and the matching end tags keep the XML well
        // formed, so depth is the only thing wrong.
        var deep = string.Concat(Enumerable.Repeat("<g>", 200)) + string.Concat(Enumerable.Repeat("</g>", 200));
        var breaks = CheckWith("businesses.xml", "</Businesses>", deep + "</Businesses>");

        var trap = Assert.Single(breaks);
        Assert.Equal("businesses.xml", trap.File);
        Assert.Contains("nested more than 64 deep", trap.Message);
    }
}
