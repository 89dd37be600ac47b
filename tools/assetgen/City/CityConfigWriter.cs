/*
 * Builds the city's configuration as JSON text and returns it; saving it is up to the caller.
 * Positions are worked out in the plan's own metres and turned into degrees by the city's frame.
 */
using Wispwatch.Tools.AssetGen.Geometry;
using Wispwatch.Tools.AssetGen.Output;

namespace Wispwatch.Tools.AssetGen.City;

/// <summary>Writes the city's centre and offline region corners, which the app's configuration defaults read.</summary>
internal static class CityConfigWriter
{
    public static string Write(CityPlan city)
    {
        var (cLat, cLng) = city.Frame.ToLatLng(new P2(0, 0));
        // The plan's origin is the city's centre, so the corners lie half a width and half a
        // height away, negative to the west and south.
        var (swLat, swLng) = city.Frame.ToLatLng(new P2(-city.HalfWidth, -city.HalfHeight));
        var (neLat, neLng) = city.Frame.ToLatLng(new P2(city.HalfWidth, city.HalfHeight));
        // With two dollar signs only doubled braces insert values, so JSON's single braces stay as
        // text. The blank line at the end gives the result its closing line break.
        return $$"""
        {
          "name": "{{city.Name}}",
          "centre": { "lat": {{Num.Coord(cLat)}}, "lng": {{Num.Coord(cLng)}} },
          "region": {
            "southWest": { "lat": {{Num.Coord(swLat)}}, "lng": {{Num.Coord(swLng)}} },
            "northEast": { "lat": {{Num.Coord(neLat)}}, "lng": {{Num.Coord(neLng)}} },
            "southNorthMetres": {{Num.Short(city.HalfHeight * 2)}},
            "westEastMetres": {{Num.Short(city.HalfWidth * 2)}},
            "minZoom": 10,
            "maxZoom": 16
          },
          "attribution": "the {{city.Name}} town survey",
          "mapData": "quillmoor.geojson"
        }

        """;
    }
}
