using LocationTriggering.Utilities;

namespace LocationTriggering.Indexing;

/// <summary>
/// A latitude/longitude rectangle in degrees that does not cross the 180° meridian; all edges
/// belong to it. An empty rectangle is never built: <see cref="FromBox"/> leaves it out.
/// </summary>
internal readonly struct LatLngRect
{
    public readonly double South;
    public readonly double North;
    public readonly double West;
    public readonly double East;

    public LatLngRect(double south, double north, double west, double east)
    {
        South = south;
        North = north;
        West = west;
        East = east;
    }

    public double Height => North - South;

    public double Width => East - West;

    public bool Contains(double lat, double lng)
    {
        return South <= lat && lat <= North && West <= lng && lng <= East;
    }

    /// <summary>
    /// The rectangles (none, one or two) whose union holds every position the box contains by
    /// <see cref="MapBoundingBox.ContainsPoint(MapCoordinate)"/>. They may hold more (a pole box
    /// becomes the whole band of latitudes beyond its lower edge), never less.
    /// </summary>
    /// <returns>How many rectangles were written to <paramref name="first"/> and <paramref name="second"/>.</returns>
    public static int FromBox(MapBoundingBox box, out LatLngRect first, out LatLngRect second)
    {
        second = default;
        double nwLat = box.Northwest.Latitude;
        double nwLng = box.Northwest.Longitude;
        double seLat = box.Southeast.Latitude;
        double seLng = box.Southeast.Longitude;

        // The pole rules look at one of the two corner latitudes depending on the position's
        // half of the globe; the band beyond the lower of them covers both halves.
        if (box.CrossesNorthPole)
        {
            double south = nwLat < seLat ? nwLat : seLat;
            first = new LatLngRect(south, 90, -180, 180);
            return south <= 90 ? 1 : 0;
        }

        if (box.CrossesSouthPole)
        {
            double north = nwLat > seLat ? nwLat : seLat;
            first = new LatLngRect(-90, north, -180, 180);
            return north >= -90 ? 1 : 0;
        }

        first = default;
        if (!(seLat <= nwLat))
        {
            return 0;
        }

        if (box.CrossesDateLine)
        {
            if (nwLng <= seLng)
            {
                // "East of west or west of east" then holds every longitude.
                first = new LatLngRect(seLat, nwLat, -180, 180);
                return 1;
            }

            first = new LatLngRect(seLat, nwLat, nwLng, 180);
            second = new LatLngRect(seLat, nwLat, -180, seLng);
            return 2;
        }

        if (!(nwLng <= seLng))
        {
            return 0;
        }

        first = new LatLngRect(seLat, nwLat, nwLng, seLng);
        return 1;
    }
}
