using PdfSharp.Fonts;

namespace Wispwatch.Tools.ContentCheck.Picture;

/// <summary>
/// Gives the walk sheet's PDF its fonts from the system's DejaVu files (the repository's setup installs them), whatever
/// family the page asks for, so that the sheet can be written on a machine without a desktop's fonts.
/// </summary>
internal sealed class SheetFonts : IFontResolver
{
    private static readonly string[] Folders = ["/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/local/share/fonts"];
    private static readonly object Lock = new();

    public const string Family = "DejaVu Sans";

    /// <summary>Installs the fonts for this process once; a resolver someone else installed is left in place.</summary>
    /// <exception cref="FileNotFoundException">No DejaVu Sans file is on the machine.</exception>
    public static void Install()
    {
        lock (Lock)
        {
            if (GlobalFontSettings.FontResolver is not null) return;
            _ = Find("DejaVuSans.ttf");
            GlobalFontSettings.FontResolver = new SheetFonts();
        }
    }

    public FontResolverInfo ResolveTypeface(string familyName, bool bold, bool italic) => new(bold ? "DejaVuSans-Bold" : "DejaVuSans");

    public byte[] GetFont(string faceName) => File.ReadAllBytes(Find(faceName + ".ttf"));

    private static string Find(string file) =>
        Folders.Select(folder => Path.Combine(folder, file)).FirstOrDefault(File.Exists)
        ?? throw new FileNotFoundException($"the font {file} is not installed (apt-get install fonts-dejavu-core)", file);
}
