/*
 * Checks that FontFile.LooksSound accepts an installed font and turns down files that are not
 * whole fonts, written to a temporary folder from scratch or from a damaged copy of that font.
 */
using Wispwatch.Platform.Desktop;

namespace Wispwatch.Platform.Desktop.Tests;

public class FontFileTests
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    [Fact]
    public void An_installed_font_is_sound()
    {
        Assert.True(File.Exists(DejaVu), "the setup installs DejaVu");
        Assert.True(FontFile.LooksSound(DejaVu));
    }

    [Theory]
    [InlineData("text")]
    [InlineData("truncated")]
    [InlineData("table past the end")]
    [InlineData("empty")]
    [InlineData("missing")]
    public void A_file_that_is_not_a_whole_font_is_not_handed_to_the_loader(string kind)
    {
        var folder = Directory.CreateTempSubdirectory("wispwatch-font-").FullName;
        try
        {
            var path = Path.Combine(folder, "font.ttf");
            var real = File.ReadAllBytes(DejaVu);
            // "missing" has no case, so nothing is written and the path does not exist.
            switch (kind)
            {
                case "text": File.WriteAllText(path, "this is not a font"); break;
                case "truncated": File.WriteAllBytes(path, real[..(real.Length / 2)]); break;
                case "table past the end":
                    var bent = (byte[])real.Clone();
                    // A 12-byte header precedes the table records, and a record's offset follows
                    // its 4-byte tag and 4-byte checksum. Byte 20 is the offset's highest, so 0xFF
                    // puts it past 4 billion.
                    bent[12 + 8] = 0xFF; // the first table's offset far beyond the file
                    File.WriteAllBytes(path, bent);
                    break;
                case "empty": File.WriteAllBytes(path, []); break;
            }
            Assert.False(FontFile.LooksSound(path));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
