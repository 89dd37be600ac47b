using System.Text.Json;

namespace Wispwatch.App;

/// <summary>
/// The demo city's centre, read from the city configuration the asset generator writes (assets/city/quillmoor.json), so the
/// phone starts where the city is rather than at a copy of its coordinates that could drift when the city moves.
/// </summary>
internal static class CityCentre
{
    /// <summary>The city configuration's path relative to the repository (or install) root.</summary>
    public static readonly string RelativePath = Path.Combine("assets", "city", "quillmoor.json");

    /// <summary>Reads "centre": { "lat", "lng" } in degrees.</summary>
    /// <exception cref="AppSettingsException">The file cannot be read or has no usable centre; the message names the file.</exception>
    public static (double Latitude, double Longitude) Read(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var centre = doc.RootElement.GetProperty("centre");
            double lat = centre.GetProperty("lat").GetDouble(), lng = centre.GetProperty("lng").GetDouble();
            if (!(lat >= -90 && lat <= 90) || !(lng >= -180 && lng <= 180))
                throw new AppSettingsException($"city configuration \"{path}\": centre {lat}, {lng} is not a place on Earth");
            return (lat, lng);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new AppSettingsException($"city configuration \"{path}\" has no readable centre.lat and centre.lng ({e.Message})");
        }
    }
}
