namespace Wispwatch.Platform;

/// <summary>One GPS reading; latitude and longitude in degrees as 32-bit floats, as the phone delivers them.</summary>
/// <param name="Latitude">Degrees north, [-90, 90].</param>
/// <param name="Longitude">Degrees east, [-180, 180].</param>
/// <param name="Altitude">Metres above sea level.</param>
/// <param name="HorizontalAccuracy">Metres (radius of 68% confidence).</param>
/// <param name="Timestamp">Seconds since 1970-01-01 UTC.</param>
public readonly record struct LocationReading(float Latitude, float Longitude, float Altitude, float HorizontalAccuracy, double Timestamp);
