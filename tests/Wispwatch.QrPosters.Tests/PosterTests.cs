/*
 * Checks the posters that carry each hunt area's QR code, both the committed pictures and what
 * PosterCommand writes. The area ids come from the shipped resources, and a code counts as right
 * when its decoded text decrypts to the id, or equals the encrypted id. The command is run in
 * process with writers for output and errors, so exit codes, messages and files can be checked
 * together. Two tests bring in outside programs, so that the codes and the PDF are not judged by
 * the project's own code alone.
 */
using System.Text;
using Wispwatch.Game.Tests.Content;
using Wispwatch.Game.Tests.Support;
using Wispwatch.Platform;
using Wispwatch.Tools.QrPosters;

namespace Wispwatch.QrPosters.Tests;

public sealed class PosterTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the key is set before any id is encrypted or
    /// decrypted.
    /// </summary>
    public PosterTests() => OfferKeys.UseShippedKey();

    private static string PostersFolder => Path.Combine(Repository.Resources, "Posters");

    private static List<string> AreaIds()
    {
        // The areas live in static state, so it is cleared before loading and the list holds the
        // shipped areas in their loaded order.
        LocationHandle.ResetStaticState();
        LocationHandle.loadAreas(new FolderResourceStore(Repository.Resources), new InMemorySettings());
        return LocationHandle.locations!.Select(a => a.LocationID!).ToList();
    }

    [Fact]
    public void Every_hunt_area_has_one_committed_poster_whose_code_names_it()
    {
        var ids = AreaIds();

        // Comparing both sorted lists catches an area without a poster as well as a stray file
        // that belongs to no area.
        Assert.Equal(ids.Select(i => i + ".png").Order(), Directory.GetFiles(PostersFolder).Select(Path.GetFileName).Order());
        var reader = new ZXingQrCodeReader();
        foreach (var id in ids)
        {
            var poster = QrPictures.Poster(id);
            var text = reader.Decode(poster.Pixels, poster.Width, poster.Height);
            Assert.Equal(id, EntryModel.Decrypt(text!));
        }
    }

    [NeedsProgramFact("zbarimg", "zbar-tools")]
    public void Another_programs_reader_finds_the_same_code_on_every_poster()
    {
        foreach (var id in AreaIds())
        {
            var text = PeerProgram.Run("zbarimg", ["--quiet", "--raw", Path.Combine(PostersFolder, id + ".png")]).Trim();
            // Comparing with a fresh encryption works only while Encrypt gives the same text for
            // the same id under the same key.
            Assert.Equal(EntryModel.Encrypt(id), text);
        }
    }

    [Fact]
    public void The_tool_writes_a_poster_per_area_and_a_printable_pdf_and_reads_them_back()
    {
        var folder = TestFolders.Fresh();
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = PosterCommand.Run([Path.Combine(folder, "out"), "--verify", "--Resources", Repository.Resources,
            "--settings", Repository.AppSettings], output, errors);

        Assert.True(code == 0, errors.ToString());
        Assert.StartsWith($"qrposters: the content of {Path.GetFullPath(Repository.Resources)} (no city", output.ToString());
        var ids = AreaIds();
        Assert.Equal(ids.Count, ids.Count(id => File.Exists(Path.Combine(folder, "out", id + ".png"))));
        Assert.Contains($"[{ids.Count}/{ids.Count}]", output.ToString());
        Assert.Equal(ids.Count, output.ToString().Split('\n').Count(l => l.EndsWith(", reads back", StringComparison.Ordinal)));
        // Latin-1 turns every byte into one character, so the binary PDF can be searched as text
        // without decoding errors.
        var pdf = Encoding.Latin1.GetString(File.ReadAllBytes(Path.Combine(folder, "out", "posters.pdf")));
        Assert.StartsWith("%PDF-", pdf);
        Assert.Contains($"/Count {ids.Count}", pdf);
        // A4 in points, at 72 to the inch.
        Assert.Contains("/MediaBox[0 0 595 842]", pdf);
    }

    [Fact]
    public void Help_lists_every_option_and_a_mistyped_one_is_refused_with_the_way_to_help()
    {
        var output = new StringWriter();
        Assert.Equal(0, PosterCommand.Run(["--help"], output, TextWriter.Null));
        foreach (var option in new[] { "<OUT_FOLDER>", "--verify", "--no-pdf", "--Resources, --resources <DIR>", "--settings <FILE>", "--Offers:CodeKey <BASE64>" })
            Assert.Contains(option, output.ToString());

        var errors = new StringWriter();
        // A mistyped option ends with code 2 and is quoted in the message.
        Assert.Equal(2, PosterCommand.Run([TestFolders.Fresh(), "--verfiy"], TextWriter.Null, errors));
        Assert.Contains("'--verfiy'", errors.ToString());
        Assert.Contains("qrposters --help", errors.ToString());
    }

    [NeedsProgramFact("pdftoppm", "poppler-utils")]
    public void The_pdf_prints_a4_pages_whose_codes_read_back()
    {
        var folder = TestFolders.Fresh();
        Assert.Equal(0, PosterCommand.Run([folder, "--resources", Repository.Resources, "--settings", Repository.AppSettings],
            TextWriter.Null, TextWriter.Null));
        var ids = AreaIds();

        // 72 dots per inch makes an A4 page 595 × 842 pixels: what a printer is sent, at a coarse resolution.
        PeerProgram.Run("pdftoppm", ["-r", "72", "-f", "1", "-l", "2", "-png", Path.Combine(folder, "posters.pdf"), Path.Combine(folder, "page")]);
        // Ordinal order puts page 1 before page 2, so pages[i] belongs to ids[i]; this relies on
        // the PDF keeping the order of the areas.
        var pages = Directory.GetFiles(folder, "page*.png").Order(StringComparer.Ordinal).ToList();
        Assert.Equal(2, pages.Count);
        for (int i = 0; i < pages.Count; i++)
        {
            var page = QrPictures.File(pages[i]);
            // One pixel either way allows for rounding the page size to whole pixels.
            Assert.InRange(page.Width, 594, 596);
            Assert.InRange(page.Height, 841, 843);
            Assert.Equal(ids[i], EntryModel.Decrypt(new ZXingQrCodeReader().Decode(page.Pixels, page.Width, page.Height)!));
        }
    }

    [Fact]
    public void The_tool_stops_with_the_reason_when_the_key_is_unusable_and_never_prints_it()
    {
        var folder = TestFolders.Fresh();
        var errors = new StringWriter();
        // Valid Base64, so it is the length of 16 bytes that gets the key refused, not its
        // spelling.
        var shortKey = Convert.ToBase64String(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16 });

        int code = PosterCommand.Run([folder, "--resources", Repository.Resources, "--settings", Repository.AppSettings,
            "--Offers:CodeKey=" + shortKey], TextWriter.Null, errors);

        Assert.Equal(2, code);
        Assert.Contains("Offers:CodeKey holds 16 bytes", errors.ToString());
        Assert.DoesNotContain(shortKey, errors.ToString());
        // The key is checked before anything is written, so a refused run leaves no file behind.
        Assert.Empty(Directory.GetFiles(folder));
    }

    [Fact]
    public void An_area_id_that_would_lead_out_of_the_folder_is_refused()
    {
        var resources = TestFolders.Fresh();
        // Joined to the output folder, this id would climb two levels and name a file beside the
        // test's own folder.
        File.WriteAllText(Path.Combine(resources, "locations.xml"),
            """<Locations><Location id="../../escape" title="Out"><arlocation><pt lat="1" lng="1"/></arlocation></Location></Locations>""");
        var output = Path.Combine(TestFolders.Fresh(), "out");
        var errors = new StringWriter();

        int code = PosterCommand.Run([output, "--resources", resources, "--settings", Repository.AppSettings], TextWriter.Null, errors);

        Assert.Equal(2, code);
        Assert.Contains("names no plain file", errors.ToString());
        // The refusal comes before the output folder is even created.
        Assert.False(Directory.Exists(output));
    }

    [Fact]
    public void A_poster_whose_code_does_not_read_back_is_reported()
    {
        var poster = File.ReadAllBytes(Path.Combine(PostersFolder, "oldmill.png"));

        // Null means the poster reads back as the expected id; otherwise the result is the reason,
        // with the id found first and the expected one second.
        Assert.Null(PosterVerifier.Check(poster, "oldmill"));
        Assert.Contains("names \"oldmill\", not \"library\"", PosterVerifier.Check(poster, "library"));
        // Four bytes of 255 per pixel make a plain white, opaque picture with nothing to decode.
        var blank = PngEncoder.Encode(64, 64, Enumerable.Repeat((byte)255, 64 * 64 * 4).ToArray());
        Assert.Equal("no QR code found on the poster", PosterVerifier.Check(blank, "oldmill"));
    }
}
