/*
 * Checks that FontFinder.Find prefers an existing chosen file and otherwise falls back to an
 * installed font.
 */
using Wispwatch.Platform.Desktop;

namespace Wispwatch.Platform.Desktop.Tests;

public class FontFinderTests
{
    [Fact]
    public void A_chosen_font_file_comes_first()
    {
        // GetTempFileName creates an empty file, so a chosen path is returned without its content
        // having to be a font.
        var file = Path.GetTempFileName();
        try { Assert.Equal(file, FontFinder.Find(file)); }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Otherwise_the_systems_font_is_an_outline_font_that_exists()
    {
        var found = FontFinder.Find("/no/such/font.ttf");
        Assert.NotNull(found); // the test machine has fonts (the test script installs them)
        Assert.True(File.Exists(found));
        Assert.Matches(@"\.(ttf|otf)$", found!.ToLowerInvariant());
    }
}
