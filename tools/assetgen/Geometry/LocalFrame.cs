namespace Wispwatch.Tools.AssetGen.Geometry;

/// <summary>
/// Converts between the city's local plane (metres east and north of its centre) and
/// latitude/longitude. Over a couple of kilometres a flat projection on the tangent plane
/// is accurate to well under a metre, which is all the layout needs. The frame is the city model's own, so the city
/// written here is read back at the very same metres.
/// </summary>
internal sealed class LocalFrame(double centreLatitude, double centreLongitude)
{
    private readonly Wispwatch.City.LocalFrame _frame = new(centreLatitude, centreLongitude);

    public double CentreLatitude => _frame.OriginLatitude;
    public double CentreLongitude => _frame.OriginLongitude;

    public (double Latitude, double Longitude) ToLatLng(P2 p) => _frame.ToGeo(p.X, p.Y);

    public P2 ToLocal(double latitude, double longitude) => new(_frame.EastOf(longitude), _frame.NorthOf(latitude));
}
