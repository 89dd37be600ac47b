using NetTopologySuite.Geometries;
using Wispwatch.City;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// The simulator's mini map: the city (or, without one, a grid every 50 m) around the phone, north up, with a track
/// being played. The surroundings are drawn once on the processor into a picture <see cref="Span"/> times the view's
/// size each way, and the view is a window into it (<see cref="Window"/>) that follows the phone: walking moves the
/// window, and the picture is drawn (and uploaded) again only when the view would leave it, the zoom changes or the
/// track does. The phone itself is <see cref="Marker"/>, a dot with a wedge pointing north, which the view turns by
/// the heading over the map's centre. <see cref="ToGeo"/> turns a click on the view into the place to stand.
/// </summary>
public sealed class MiniMapPicture
{
    /// <summary>How many view sizes the cached surroundings span each way.</summary>
    public const int Span = 3;

    private const double MetresPerDegreeLat = GeoSteps.EarthRadiusMetres * Math.PI / 180;
    private readonly CityModel? _city;
    // Reused by every drawing of the surroundings.
    private readonly List<CityBuilding> _buildings = [];
    private readonly List<CityStreet> _streets = [];
    private readonly List<float> _crossings = [];
    // The place at the centre of the cached picture, and the scale and track it was drawn for.
    private double _lat, _lng;
    private double _drawnMetresAcross = double.NaN;
    private int _drawnTrackCount = -1;
    private object? _drawnTrack;
    // The phone, where the view is centred.
    private double _phoneLat, _phoneLng;

    /// <summary>Creates a map of a view of the given size in pixels drawing <paramref name="city"/>, or a grid when it is null.</summary>
    public MiniMapPicture(int width, int height, CityModel? city)
    {
        ViewWidth = width;
        ViewHeight = height;
        Texture = new Texture(width * Span, height * Span, "MiniMap");
        Marker = DrawMarker(48);
        _city = city;
    }

    /// <summary>The cached surroundings (<see cref="Span"/> × the view each way, rows top first).</summary>
    public Texture Texture { get; }
    /// <summary>The phone's marker: a dot with a wedge towards the top (north), to be turned by the heading.</summary>
    public Texture Marker { get; }
    /// <summary>Width of the view in pixels.</summary>
    public int ViewWidth { get; }
    /// <summary>Height of the view in pixels.</summary>
    public int ViewHeight { get; }
    /// <summary>Metres from the view's left edge to its right edge (the zoom).</summary>
    public double MetresAcross { get; set; } = 400;
    /// <summary>How often the surroundings have been drawn.</summary>
    public int Redraws { get; private set; }
    /// <summary>
    /// The part of <see cref="Texture"/> the view shows, as fractions with the origin at the picture's bottom left (a raw
    /// image's texture window), centred on the phone.
    /// </summary>
    public UiRect Window { get; private set; } = new(1f / Span, 1f / Span, 1f / Span, 1f / Span);

    private double MetresPerPixel => MetresAcross / ViewWidth;

    /// <summary>
    /// Centres the view on the phone; draws the surroundings again only when the view would leave them or the zoom or
    /// the track changed.
    /// </summary>
    public void Render(double lat, double lng, float heading, IReadOnlyList<(double Lat, double Lng)>? track = null)
    {
        _phoneLat = lat;
        _phoneLng = lng;
        bool redraw = _drawnMetresAcross != MetresAcross || !ReferenceEquals(_drawnTrack, track) || (track?.Count ?? 0) != _drawnTrackCount;
        var (x, y) = ToPixel((lat, lng));
        // The view must stay inside the picture with a margin, so the wedge of a phone at its edge is never cut.
        float marginX = (Texture.Width - ViewWidth) / 2f - 2, marginY = (Texture.Height - ViewHeight) / 2f - 2;
        if (Math.Abs(x - Texture.Width / 2f) > marginX || Math.Abs(y - Texture.Height / 2f) > marginY) redraw = true;
        if (redraw)
        {
            _lat = lat;
            _lng = lng;
            _drawnMetresAcross = MetresAcross;
            _drawnTrack = track;
            _drawnTrackCount = track?.Count ?? 0;
            DrawSurroundings(track);
            (x, y) = ToPixel((lat, lng));
        }
        float w = Texture.Width, h = Texture.Height;
        Window = new UiRect((x - ViewWidth / 2f) / w, 1 - (y + ViewHeight / 2f) / h, ViewWidth / w, ViewHeight / h);
    }

    private void DrawSurroundings(IReadOnlyList<(double Lat, double Lng)>? track)
    {
        Redraws++;
        var px = Texture.Pixels;
        Fill(px, 0xE8, 0xE4, 0xDC);
        if (_city == null) DrawGrid();
        else DrawCity(_city);
        if (track is { Count: > 1 })
            for (int i = 1; i < track.Count; i++) Line(ToPixel(track[i - 1]), ToPixel(track[i]), 2f, (200, 60, 200));
        Texture.Touch();
    }

    /// <summary>The place under a pixel of the view (x from the left, y from the top), the phone being at its centre.</summary>
    public (double Lat, double Lng) ToGeo(float x, float y)
    {
        double east = (x - ViewWidth / 2.0) * MetresPerPixel, north = (ViewHeight / 2.0 - y) * MetresPerPixel;
        return GeoSteps.Offset(_phoneLat, _phoneLng, north, east);
    }

    private (float X, float Y) ToPixel((double Lat, double Lng) p)
    {
        double north = (p.Lat - _lat) * MetresPerDegreeLat;
        double east = (p.Lng - _lng) * MetresPerDegreeLat * Math.Cos(_lat * Math.PI / 180);
        return ((float)(Texture.Width / 2.0 + east / MetresPerPixel), (float)(Texture.Height / 2.0 - north / MetresPerPixel));
    }

    private void DrawGrid()
    {
        const double step = 50;
        double halfW = Texture.Width / 2.0 * MetresPerPixel, halfH = Texture.Height / 2.0 * MetresPerPixel;
        // Grid lines stay put on the ground as the phone moves: they sit at whole multiples of the step from 0°, 0°.
        double northOf0 = _lat * MetresPerDegreeLat, eastOf0 = _lng * MetresPerDegreeLat * Math.Cos(_lat * Math.PI / 180);
        for (double n = Math.Floor((northOf0 - halfH) / step) * step; n <= northOf0 + halfH; n += step)
        {
            float y = (float)(Texture.Height / 2.0 - (n - northOf0) / MetresPerPixel);
            Line((0, y), (Texture.Width, y), 1f, (190, 186, 178));
        }
        for (double e = Math.Floor((eastOf0 - halfW) / step) * step; e <= eastOf0 + halfW; e += step)
        {
            float x = (float)(Texture.Width / 2.0 + (e - eastOf0) / MetresPerPixel);
            Line((x, 0), (x, Texture.Height), 1f, (190, 186, 178));
        }
    }

    private void DrawCity(CityModel city)
    {
        double halfLat = Texture.Height / 2.0 * MetresPerPixel / MetresPerDegreeLat * 1.2;
        double halfLng = Texture.Width / 2.0 * MetresPerPixel / (MetresPerDegreeLat * Math.Cos(_lat * Math.PI / 180)) * 1.2;
        var around = new GeoBounds(_lng - halfLng, _lat - halfLat, _lng + halfLng, _lat + halfLat);
        // Filled shapes first, water under the open areas under the houses, and the streets over them all.
        foreach (var water in city.WatersIn(around)) FillPolygon(water.Shape, (150, 190, 225));
        foreach (var area in city.AreasIn(around)) FillPolygon(area.Shape, area.Kind == AreaKind.Square ? (236, 226, 206) : (182, 214, 160));
        city.BuildingsIn(around, _buildings);
        foreach (var building in _buildings) FillPolygon(building.Footprint, (200, 190, 180));
        city.StreetsIn(around, _streets);
        foreach (var street in _streets)
        {
            float width = (float)Math.Max(1, street.WidthMetres / MetresPerPixel);
            var colour = street.Kind == StreetKind.Footway ? (240, 240, 232) : (255, 255, 255);
            var points = street.Line.Coordinates;
            for (int i = 1; i < points.Length; i++) Line(ToPixel(points[i - 1]), ToPixel(points[i]), width, colour);
        }
    }

    // The model's geometry is in degrees with x the longitude and y the latitude.
    private (float X, float Y) ToPixel(Coordinate c) => ToPixel((c.Y, c.X));

    /// <summary>The phone's marker, north up: a wedge towards the top and a white-ringed blue dot, on a clear ground.</summary>
    private static Texture DrawMarker(int size)
    {
        var marker = new MarkerPainter(size);
        var c = (size / 2f, size / 2f);
        for (int i = -6; i <= 6; i++)
        {
            double b = i * Math.PI / 180 * 4;
            marker.Line(c, (c.Item1 + (float)(Math.Sin(b) * 22), c.Item2 - (float)(Math.Cos(b) * 22)), 2f, (90, 140, 240));
        }
        marker.Line(c, c, 14f, (255, 255, 255));
        marker.Line(c, c, 10f, (30, 100, 230));
        return marker.Texture;
    }

    /// <summary>Draws lines and discs into a small picture that starts out transparent.</summary>
    private sealed class MarkerPainter(int size)
    {
        public Texture Texture { get; } = new(size, size, "MiniMapPhone");

        public void Line((float X, float Y) a, (float X, float Y) b, float width, (int R, int G, int B) c)
        {
            float half = width / 2f;
            float dx = b.X - a.X, dy = b.Y - a.Y, len2 = dx * dx + dy * dy;
            float limit = MathF.Max(0.5f, half) * MathF.Max(0.5f, half);
            var px = Texture.Pixels;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float t = len2 == 0 ? 0 : Math.Clamp(((x + 0.5f - a.X) * dx + (y + 0.5f - a.Y) * dy) / len2, 0, 1);
                    float ex = a.X + t * dx - (x + 0.5f), ey = a.Y + t * dy - (y + 0.5f);
                    if (ex * ex + ey * ey > limit) continue;
                    int i = (y * size + x) * 4;
                    px[i] = (byte)c.R; px[i + 1] = (byte)c.G; px[i + 2] = (byte)c.B; px[i + 3] = 255;
                }
        }
    }

    private void Fill(byte[] px, byte r, byte g, byte b)
    {
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255; }
    }

    private void Put(int x, int y, (int R, int G, int B) c)
    {
        if ((uint)x >= (uint)Texture.Width || (uint)y >= (uint)Texture.Height) return;
        int i = (y * Texture.Width + x) * 4;
        var px = Texture.Pixels;
        px[i] = (byte)c.R; px[i + 1] = (byte)c.G; px[i + 2] = (byte)c.B; px[i + 3] = 255;
    }

    private void Line((float X, float Y) a, (float X, float Y) b, float width, (int, int, int) c)
    {
        float half = width / 2f;
        int x0 = (int)MathF.Floor(MathF.Max(0, MathF.Min(a.X, b.X) - half)), x1 = (int)MathF.Ceiling(MathF.Min(Texture.Width - 1, MathF.Max(a.X, b.X) + half));
        int y0 = (int)MathF.Floor(MathF.Max(0, MathF.Min(a.Y, b.Y) - half)), y1 = (int)MathF.Ceiling(MathF.Min(Texture.Height - 1, MathF.Max(a.Y, b.Y) + half));
        float dx = b.X - a.X, dy = b.Y - a.Y, len2 = dx * dx + dy * dy;
        float limit = MathF.Max(0.5f, half) * MathF.Max(0.5f, half);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float t = len2 == 0 ? 0 : Math.Clamp(((x + 0.5f - a.X) * dx + (y + 0.5f - a.Y) * dy) / len2, 0, 1);
                float ex = a.X + t * dx - (x + 0.5f), ey = a.Y + t * dy - (y + 0.5f);
                if (ex * ex + ey * ey <= limit) Put(x, y, c);
            }
    }

    private void FillPolygon(Polygon shape, (int, int, int) c)
    {
        var envelope = shape.EnvelopeInternal;
        var (_, top) = ToPixel(new Coordinate(envelope.MinX, envelope.MaxY));
        var (_, bottom) = ToPixel(new Coordinate(envelope.MinX, envelope.MinY));
        int y0 = Math.Max(0, (int)MathF.Floor(top)), y1 = Math.Min(Texture.Height - 1, (int)MathF.Ceiling(bottom));
        var xs = _crossings;
        for (int y = y0; y <= y1; y++)
        {
            float sy = y + 0.5f;
            xs.Clear();
            Crossings(shape.ExteriorRing, sy, xs);
            foreach (var hole in shape.InteriorRings) Crossings(hole, sy, xs);
            xs.Sort();
            // Even-odd filling: holes (inner rings) stay open.
            for (int k = 0; k + 1 < xs.Count; k += 2)
            {
                int from = Math.Max(0, (int)MathF.Round(xs[k])), to = Math.Min(Texture.Width - 1, (int)MathF.Round(xs[k + 1]) - 1);
                for (int x = from; x <= to; x++) Put(x, y, c);
            }
        }
    }

    /// <summary>Where a closed ring crosses the row at <paramref name="sy"/>, in pixels from the left.</summary>
    private void Crossings(LineString ring, float sy, List<float> into)
    {
        var points = ring.Coordinates;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var (p, q) = (ToPixel(points[i]), ToPixel(points[j]));
            if ((p.Y <= sy) != (q.Y <= sy)) into.Add(p.X + (sy - p.Y) / (q.Y - p.Y) * (q.X - p.X));
        }
    }
}
