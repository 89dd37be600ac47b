namespace Wispwatch.Tools.AssetGen.Geometry;

/// <summary>
/// Converts between the city's local plane (metres east and north of its centre) and
/// latitude/longitude. Over a couple of kilometres a flat projection on the tangent plane
/// is accurate to well under a metre, which is all the layout needs.
/// </summary>
internal sealed class LocalFrame(double centreLatitude, double centreLongitude)
{
    private const double EarthRadiusMetres = 6371000.0;

    public double CentreLatitude { get; } = centreLatitude;
    public double CentreLongitude { get; } = centreLongitude;

    private double MetresPerDegreeLatitude => EarthRadiusMetres * Math.PI / 180.0;
    private double MetresPerDegreeLongitude => MetresPerDegreeLatitude * Math.Cos(CentreLatitude * Math.PI / 180.0);

    public (double Latitude, double Longitude) ToLatLng(P2 p) =>
        (CentreLatitude + p.Y / MetresPerDegreeLatitude, CentreLongitude + p.X / MetresPerDegreeLongitude);

    public P2 ToLocal(double latitude, double longitude) =>
        new((longitude - CentreLongitude) * MetresPerDegreeLongitude, (latitude - CentreLatitude) * MetresPerDegreeLatitude);
}
