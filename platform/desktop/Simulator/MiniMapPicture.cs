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

    private const double MetresPerDegreeLat = 111_320.0;
    private readonly CityMap? _city;
    private readonly (double MinLat, double MinLng, double MaxLat, double MaxLng)[] _boxes;
    // The place at the centre of the cached picture, and the scale and track it was drawn for.
    private double _lat, _lng;
    private double _drawnMetresAcross = double.NaN;
    private int _drawnTrackCount = -1;
    private object? _drawnTrack;
    // The phone, where the view is centred.
    private double _phoneLat, _phoneLng;

    /// <summary>Creates a map of a view of the given size in pixels.</summary>
    public MiniMapPicture(int width, int height, CityMap? city)
    {
        ViewWidth = width;
        ViewHeight = height;
        Texture = new Texture(width * Span, height * Span, "MiniMap");
        Marker = DrawMarker(48);
        _city = city;
        _boxes = city?.Features.Select(f =>
        {
            var pts = f.Parts.SelectMany(p => p).ToList();
            return pts.Count == 0 ? (0, 0, -1, -1) : (pts.Min(p => p.Lat), pts.Min(p => p.Lng), pts.Max(p => p.Lat), pts.Max(p => p.Lng));
        }).ToArray() ?? [];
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
        if (_city == null || _city.Features.Count == 0) DrawGrid();
        else DrawCity();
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

    private void DrawCity()
    {
        double halfLat = Texture.Height / 2.0 * MetresPerPixel / MetresPerDegreeLat * 1.2;
        double halfLng = Texture.Width / 2.0 * MetresPerPixel / (MetresPerDegreeLat * Math.Cos(_lat * Math.PI / 180)) * 1.2;
        var features = _city!.Features;
        // Filled shapes first, lines over them.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < features.Count; i++)
            {
                var f = features[i];
                if (f.Filled != (pass == 0)) continue;
                var b = _boxes[i];
                if (b.MaxLat < _lat - halfLat || b.MinLat > _lat + halfLat || b.MaxLng < _lng - halfLng || b.MinLng > _lng + halfLng) continue;
                var colour = ColourOf(f.Kind, f.Filled);
                if (f.Filled)
                {
                    FillPolygon(f.Parts.Select(r => r.Select(ToPixel).ToArray()).ToArray(), colour);
                    if (f.Kind is "area" or "hunt" or "huntarea")
                        foreach (var ring in f.Parts) Polyline(ring.Select(ToPixel).ToArray(), 2f, (150, 70, 170));
                }
                else
                {
                    float width = (float)Math.Max(1, (f.Width ?? WidthOf(f.Kind)) / MetresPerPixel);
                    foreach (var part in f.Parts)
                    {
                        var pts = part.Select(ToPixel).ToArray();
                        if (pts.Length == 1) Disc(pts[0], 3f, colour);
                        else Polyline(pts, width, colour);
                    }
                }
            }
    }

    private static (int, int, int) ColourOf(string kind, bool filled) => kind.ToLowerInvariant() switch
    {
        "water" or "river" or "canal" or "riverbank" or "stream" => (150, 190, 225),
        "park" or "grass" or "garden" or "forest" or "wood" or "meadow" or "green" or "recreation_ground" or "cemetery" => (182, 214, 160),
        "square" or "plaza" => (236, 226, 206),
        "building" or "house" or "yes" => (200, 190, 180),
        "area" or "hunt" or "huntarea" => (222, 200, 232),
        "path" or "footway" or "pedestrian" or "steps" => (240, 240, 232),
        _ => filled ? (215, 210, 200) : (255, 255, 255),
    };

    private static double WidthOf(string kind) => kind.ToLowerInvariant() switch
    {
        "primary" or "secondary" or "trunk" => 12,
        "path" or "footway" or "steps" => 3,
        "river" or "canal" => 14,
        _ => 7,
    };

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

    private void Polyline((float X, float Y)[] pts, float width, (int, int, int) c)
    {
        for (int i = 1; i < pts.Length; i++) Line(pts[i - 1], pts[i], width, c);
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

    private void Disc((float X, float Y) centre, float radius, (int, int, int) c) => Line(centre, centre, radius * 2, c);

    private void FillPolygon((float X, float Y)[][] rings, (int, int, int) c)
    {
        float minY = rings.SelectMany(r => r).Select(p => p.Y).DefaultIfEmpty(0).Min(), maxY = rings.SelectMany(r => r).Select(p => p.Y).DefaultIfEmpty(-1).Max();
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(Texture.Height - 1, (int)MathF.Ceiling(maxY));
        var xs = new List<float>();
        for (int y = y0; y <= y1; y++)
        {
            float sy = y + 0.5f;
            xs.Clear();
            foreach (var ring in rings)
                for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
                {
                    var (p, q) = (ring[i], ring[j]);
                    if ((p.Y <= sy) != (q.Y <= sy)) xs.Add(p.X + (sy - p.Y) / (q.Y - p.Y) * (q.X - p.X));
                }
            xs.Sort();
            // Even-odd filling: holes (inner rings) stay open.
            for (int k = 0; k + 1 < xs.Count; k += 2)
            {
                int from = Math.Max(0, (int)MathF.Round(xs[k])), to = Math.Min(Texture.Width - 1, (int)MathF.Round(xs[k + 1]) - 1);
                for (int x = from; x <= to; x++) Put(x, y, c);
            }
        }
    }
}
