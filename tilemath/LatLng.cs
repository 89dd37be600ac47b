using System.Globalization;

namespace Wispwatch.Platform;

/// <summary>
/// A latitude/longitude pair in degrees, double precision, as the map works with it. Latitude north positive, longitude
/// east positive. No range is enforced here: the map clamps latitudes to what its projection can show.
/// </summary>
/// <param name="Latitude">Degrees north, normally [-90, 90].</param>
/// <param name="Longitude">Degrees east, normally [-180, 180].</param>
public readonly record struct LatLng(double Latitude, double Longitude)
{
    /// <summary>The map's text form of a coordinate pair: "latitude, longitude" with seven decimals and a point as separator, whatever the locale.</summary>
    public override string ToString() =>
        Latitude.ToString("0.0000000", CultureInfo.InvariantCulture) + ", " + Longitude.ToString("0.0000000", CultureInfo.InvariantCulture);

    /// <summary>Reads the text form "latitude, longitude" (point as decimal separator); false when it is not two finite numbers.</summary>
    public static bool TryParse(string? text, out LatLng value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Split(',');
        if (parts.Length != 2) return false;
        if (!double.TryParse(parts[0].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var lat) || !double.IsFinite(lat)) return false;
        if (!double.TryParse(parts[1].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var lng) || !double.IsFinite(lng)) return false;
        value = new LatLng(lat, lng);
        return true;
    }
}
