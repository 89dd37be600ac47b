/*
 * Checks the pictures and the PDF walk sheet drawn from event content by looking at the finished
 * files: pixels through SkiaSharp, text through OCR and the PDF tools. DrawnEvent draws the
 * shipped event once, and most tests read its folder and its recorded views. The test that needs
 * altered content copies the resources, edits the copy and has it drawn over the same tile
 * service. Run starts the outside programs (convert, tesseract, pdfinfo, pdftoppm, pdftotext),
 * which must be on the PATH.
 */
using System.Diagnostics;
using System.Xml.Linq;
using Hollowmere.Classes;
using SkiaSharp;
using Wispwatch.Tools.ContentCheck;
using Wispwatch.Tools.ContentCheck.Picture;

namespace Wispwatch.ContentCheck.Tests.Picture;

/// <summary>
/// xUnit makes one DrawnEvent for the class and passes it to each test's instance, so tests share
/// its folder: files they add there, such as ocr.png, need names that clash with no picture.
/// </summary>
public class EventPictureTests(DrawnEvent drawn) : IClassFixture<DrawnEvent>
{
    [Fact]
    public void The_whole_event_shows_every_area_title_readably()
    {
        // Read as a person would: the picture, enlarged and in black and white, through an OCR program.
        var prepared = Path.Combine(drawn.Folder, "ocr.png");
        Run("convert", Path.Combine(drawn.Folder, EventPictures.EventFile), "-resize", "200%", "-colorspace", "Gray", "-threshold", "25%", prepared);
        // Page segmentation mode 11 makes tesseract look for scattered text in no particular
        // order, which suits titles spread over a map.
        var words = Run("tesseract", prepared, "-", "--psm", "11");

        var titles = Areas(DrawnEvent.Resources).Select(a => a.Area.title!).ToList();
        // Guards the check below, which would pass with an empty list; adding or removing an area
        // means changing this number and the page count in the walk sheet test.
        Assert.Equal(10, titles.Count);
        var missing = titles.Where(title => !Flat(words).Contains(Flat(title), StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.True(missing.Count == 0, $"not readable in the picture: {string.Join(", ", missing)}\nread:\n{words}");
    }

    [Fact]
    public void Every_area_gets_a_close_up_at_street_zoom()
    {
        foreach (var (area, _) in Areas(DrawnEvent.Resources))
        {
            var file = Path.Combine(drawn.Folder, area.LocationID + ".png");
            using var picture = SKBitmap.Decode(file);
            Assert.NotNull(picture);
            // The zoom may be below StreetZoom but not below 17, and the next line requires every
            // close-up to be nearer than the whole-event view.
            Assert.InRange(drawn.Shipped.AreaViews[area.LocationID!].Zoom, 17, EventPictures.StreetZoom);
            Assert.True(drawn.Shipped.AreaViews[area.LocationID!].Zoom > drawn.Shipped.EventView!.Zoom);
        }
    }

    [Fact]
    public async Task A_spirit_moved_out_of_its_area_is_drawn_in_the_problem_colour_at_its_place()
    {
        var copy = CopyOfResources();
        // Lies inside the copy, so the one delete in the finally block removes the content and the
        // pictures together.
        var pictureFolder = Path.Combine(copy, "pictures");
        try
        {
            // Market Square's spirit walks its loop 330 m north of the square.
            var file = Path.Combine(copy, "locations.xml");
            var document = XDocument.Load(file);
            var spirit = document.Descendants("Location").Single(e => (string?)e.Attribute("id") == "marketsquare").Element("arlocation")!;
            // A degree of latitude is about 111 km, so 0.003 degrees moves each point some 330 m;
            // moving them all alike keeps the loop's shape.
            foreach (var point in spirit.Elements("pt")) point.SetAttributeValue("lat", (double)point.Attribute("lat")! + 0.003);
            document.Save(file);

            var pictures = await drawn.Draw(copy, pictureFolder);

            using var picture = SKBitmap.Decode(Path.Combine(pictureFolder, EventPictures.EventFile));
            var moved = Areas(copy).Single(a => a.Area.LocationID == "marketsquare").Area.arPoint!;
            foreach (var point in moved.Points)
            {
                // Uses the view of this drawing, not the fixture's, since moved content may be
                // framed differently.
                var (x, y) = pictures.EventView!.ToPixel(point);
                Assert.True(NearProblemColour(picture, x, y), $"no problem mark at the moved spirit's point ({x:0}, {y:0})");
            }
            // An untouched spirit carries no mark.
            var (sx, sy) = pictures.EventView!.ToPixel(Areas(copy).Single(a => a.Area.LocationID == "oldmill").Area.arPoint!.currentPosition);
            // The counter-check: without it, a picture that used the problem colour for every
            // spirit would pass the loop above.
            Assert.False(NearProblemColour(picture, sx, sy));

            var sheet = Run("pdftotext", Path.Combine(pictureFolder, EventPictures.SheetFile), "-");
            Assert.Contains("spirit-outside-area", sheet);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    [Fact]
    public void The_walk_sheet_has_a_page_per_area_and_opens()
    {
        var sheet = Path.Combine(drawn.Folder, EventPictures.SheetFile);
        var info = Run("pdfinfo", sheet);
        Assert.Contains("Pages:           10", info);
        Run("pdftoppm", "-r", "30", "-png", "-f", "1", "-l", "1", sheet, Path.Combine(drawn.Folder, "page"));
        // pdftoppm pads the page number to the width of the last one, so page 1 of 10 is written
        // as page-01; with fewer than ten pages it would be page-1.
        Assert.True(File.Exists(Path.Combine(drawn.Folder, "page-01.png")));
        var text = Run("pdftotext", sheet, "-");
        Assert.Contains("Market Square", text);
        Assert.Contains("wispbrew", text); // Market Square's offer code
    }

    [Fact]
    public void A_tile_service_that_does_not_answer_is_a_clear_error()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var folder = Path.Combine(Path.GetTempPath(), "wispwatch-nopicture-" + Guid.NewGuid().ToString("N"));
        int code = ContentCheckCommand.Run([DrawnEvent.Resources, "--picture", folder, "--service", "http://127.0.0.1:9/"], output, errors);
        Assert.Equal(2, code);
        Assert.Contains("does not answer", errors.ToString());
        // The failure must come before the event picture is written, so no unfinished result is
        // left to be taken for a good one.
        Assert.False(File.Exists(Path.Combine(folder, EventPictures.EventFile)));
    }

    [Fact]
    public void A_break_is_placed_at_the_point_it_names_or_the_middle_of_its_element()
    {
        var content = EventContent.Read(new ResourceFolder(DrawnEvent.Resources));
        var places = new BreakPlaces(content);
        var (area, element) = content.Areas[0];
        var point = element.Element("arlocation")!.Elements().First();
        // Takes the place of the 'lat' attribute, not of its element, so the break has to be
        // traced from an attribute back to its point.
        var (line, position) = ContentDocument.PlaceOf(point.Attribute("lat")!);

        var atPoint = places.Of(new ContentBreak("locations.xml", line, position, "rule", "message"))!;
        Assert.Equal((double)point.Attribute("lat")!, atPoint.Latitude, 9);

        var (areaLine, areaPosition) = ContentDocument.PlaceOf(element);
        var atArea = places.Of(new ContentBreak("locations.xml", areaLine, areaPosition, "rule", "message"))!;
        // The middle of an outline that bends inwards can fall outside it, so up to 0.05 km (50 m)
        // from the area is accepted.
        Assert.True(area.ContainsPoint(atArea) || area.ClosestDistanceTo(atArea, LocationTriggering.Utilities.DistanceUnit.Kilometres) < 0.05);

        Assert.Null(places.Of(new ContentBreak("locations.xml", 0, 0, "rule", "a whole file")));
    }

    /// <summary>
    /// Searches the 5 by 5 pixels around the point, since rounding and smoothed edges can shift or
    /// blend the mark. The cast cuts off fractions: x = 10.7 looks at columns 8 to 12. Each colour
    /// channel must differ by less than 30.
    /// </summary>
    private static bool NearProblemColour(SKBitmap picture, float x, float y)
    {
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                var c = picture.GetPixel((int)x + dx, (int)y + dy);
                var p = PictureColours.Problem;
                if (Math.Abs(c.Red - p.Red) < 30 && Math.Abs(c.Green - p.Green) < 30 && Math.Abs(c.Blue - p.Blue) < 30) return true;
            }
        return false;
    }

    private static List<(HuntArea Area, XElement Element)> Areas(string resources) => EventContent.Read(new ResourceFolder(resources)).Areas;

    /// <summary>
    /// Makes OCR text and titles comparable: runs of spaces and line breaks become one space and
    /// the curly apostrophe a straight one, so a title broken over two lines still matches.
    /// </summary>
    private static string Flat(string text) => string.Join(' ', text.Split((char[])[' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries)).Replace('’', '\'');

    private static string CopyOfResources()
    {
        var copy = Path.Combine(Path.GetTempPath(), "wispwatch-content-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(DrawnEvent.Resources, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(DrawnEvent.Resources, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return copy;
    }

    private static string Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        // Errors are read in the background while output is read to its end; reading one after the
        // other could block both sides once the unread pipe is full.
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{program} failed ({process.ExitCode}): {error.Result}");
        return output;
    }
}
