using System.Text;
using Hollowmere.Classes;

namespace Wispwatch.Tools.QrPosters;

/// <summary>Reads the hunt areas from a resources folder and makes what each poster shows.</summary>
internal static class PosterContent
{
    /// <summary>
    /// One poster per hunt area of <paramref name="resourcesFolder"/>'s "locations.xml", in content order; the QR code
    /// carries the area id's code under the configured key.
    /// </summary>
    /// <exception cref="ContentException">The content cannot be read.</exception>
    /// <exception cref="OfferCodeKeyException">No usable key is configured.</exception>
    public static List<PosterArea> Read(string resourcesFolder)
    {
        var file = Path.Combine(resourcesFolder, "locations.xml");
        var text = File.Exists(file) ? File.ReadAllText(file, Encoding.UTF8) : null;
        var document = ContentDocument.Parse("locations", text);
        var areas = new List<PosterArea>();
        foreach (var element in ContentDocument.ElementsNamed(document, "Location"))
        {
            var area = new HuntArea(element);
            if (string.IsNullOrEmpty(area.LocationID))
                throw new ContentException("locations", 0, 0, "an area without an id cannot have a poster (its file is named after the id)");
            // The id names a file in the output folder: it must not lead out of it.
            if (!area.LocationID.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_'))
                throw new ContentException("locations", 0, 0, $"the area id \"{area.LocationID}\" names no plain file (letters, digits, '-' and '_' only)");
            var logoName = !string.IsNullOrEmpty(area.sponsorImage) ? area.sponsorImage : area.offerImage;
            areas.Add(new PosterArea(area.LocationID, area.title ?? area.LocationID, area.offerText ?? "", area.offerCode ?? "",
                Logo(resourcesFolder, logoName), EntryModel.Encrypt(area.LocationID)));
        }
        return areas;
    }

    private static byte[]? Logo(string resourcesFolder, string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var path = Path.Combine(resourcesFolder, "Logos", name + ".png");
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }
}
