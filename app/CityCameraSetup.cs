using Assets.Classes;
using Hollowmere.Classes;
using Wispwatch.City;
using Wispwatch.Platform;
using Wispwatch.Platform.Desktop;

namespace Wispwatch.App;

/// <summary>
/// Plugs the city into the window's simulated camera: the game's city drawn on the GPU from the phone's true place and
/// attitude, with each sponsor's poster on the street front of its shop. It is the camera's picture from the start;
/// the panel can still switch to the test pattern or an image. The city's scene is built and its posters are decoded
/// on a worker when the camera first films, so the home screen neither waits for them nor holds them.
/// </summary>
internal static class CityCameraSetup
{
    /// <summary>Poster size on the wall: an A4 sheet, metres.</summary>
    private const float PosterWidth = 0.210f, PosterHeight = 0.297f;

    public static void Install(DesktopHost host, CityModel city, string? resourcesFolder)
    {
        var drawer = host.GpuDrawer;
        var log = host.DebugLog;
        var source = new DeferredPictureSource(() =>
        {
            try
            {
                return CityCamera.Create(city, drawer, Posters(resourcesFolder, log));
            }
            catch (CityDataException e)
            {
                log.Warning($"the simulated camera shows no city: {e.Message}");
                return null;
            }
        });
        host.SceneCameraSource = source;
        host.Phone.Cameras.Source = source;
    }

    /// <summary>Each hunt area's poster (Posters/&lt;area id&gt;.png) for the shop of the business named as its sponsor.</summary>
    private static List<CitySurroundings.Poster> Posters(string? resources, IDebugLog log)
    {
        var posters = new List<CitySurroundings.Poster>();
        if (resources == null) return posters;
        try
        {
            var shops = new Dictionary<string, string>(StringComparer.Ordinal);
            var businesses = ContentDocument.Parse("businesses", File.ReadAllText(Path.Combine(resources, "businesses.xml")));
            foreach (var element in ContentDocument.ElementsNamed(businesses, "Location"))
            {
                var business = new BusinessLocation(element);
                if (business.LocationID is { } id && business.title is { } title) shops[id] = title;
            }
            var locations = ContentDocument.Parse("locations", File.ReadAllText(Path.Combine(resources, "locations.xml")));
            foreach (var element in ContentDocument.ElementsNamed(locations, "Location"))
            {
                var area = new HuntArea(element);
                var file = Path.Combine(resources, "Posters", area.LocationID + ".png");
                if (area.sponsorImage is not { } sponsor || !shops.TryGetValue(sponsor, out var shop) || !File.Exists(file)) continue;
                var picture = PictureCodec.Decode(File.ReadAllBytes(file), "Posters/" + area.LocationID);
                posters.Add(new CitySurroundings.Poster(shop, picture, PosterWidth, PosterHeight));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentException or InvalidDataException or ArgumentException)
        {
            log.Warning($"the simulated camera's city shows no posters: {e.Message}");
        }
        return posters;
    }
}
