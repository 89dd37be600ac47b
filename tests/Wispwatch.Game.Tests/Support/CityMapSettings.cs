using Wispwatch.City;
using Wispwatch.Platform;
using Wispwatch.Platform.Map;

namespace Wispwatch.Game.Tests;

/// <summary>Map settings with the shipped city put in, as the app makes them: its home, offline region and attributions.</summary>
internal static class CityMapSettings
{
    public static MapSettings For(string baseAddress = "")
    {
        var city = CityModel.OpenDefault();
        var bounds = city.Region.Bounds;
        var settings = new MapSettings { BaseAddress = baseAddress };
        settings.UseCity(city.Name, new LatLng(city.CentreLatitude, city.CentreLongitude), new LatLng(bounds.South, bounds.West),
            new LatLng(bounds.North, bounds.East), city.Region.MinZoom, city.Region.MaxZoom, city.AttributionFor);
        return settings;
    }
}
