using SkiaSharp;
using Wispwatch.Platform;
using Wispwatch.City;

namespace Wispwatch.Services.Tiles;

/// <summary>
/// The game's own map: pale streets on dusky moorland ground between dark brown buildings, green parks, a blue river
/// and a churchyard with its graves. The map screen darkens it to a deep blue night and lights a spotlight round the
/// player, so the palette puts the streets well above everything else in brightness (about 1.6 times the ground, 2.3
/// times the buildings): under a faint night light the street pattern is still what shows. Every word has a light halo
/// that also reads under coloured light.
/// </summary>
internal sealed class GameStyleRenderer : TileRenderer
{
    public static readonly SKColor Ground = new(0xA8, 0x9E, 0x82);
    private static readonly SKColor ParkFill = new(0x86, 0xA6, 0x64);
    private static readonly SKColor ParkEdge = new(0x5A, 0x7A, 0x40);
    private static readonly SKColor CemeteryFill = new(0x78, 0x92, 0x68);
    private static readonly SKColor GraveMark = new(0x4A, 0x58, 0x42);
    private static readonly SKColor SquareFill = new(0xDC, 0xD0, 0xB4);
    private static readonly SKColor SquareEdge = new(0x8A, 0x7A, 0x5E);
    private static readonly SKColor Water = new(0x5A, 0x8E, 0xBC);
    private static readonly SKColor WaterEdge = new(0x3A, 0x68, 0x96);
    private static readonly SKColor BuildingFill = new(0x7C, 0x6A, 0x55);
    private static readonly SKColor LandmarkFill = new(0x9A, 0x62, 0x40);
    private static readonly SKColor BuildingEdge = new(0x4E, 0x3F, 0x30);
    private static readonly SKColor Casing = new(0x4A, 0x3E, 0x30);
    private static readonly SKColor BridgeCasing = new(0x3E, 0x34, 0x2A);
    private static readonly SKColor PrimaryFill = new(0xF7, 0xD2, 0x86);
    private static readonly SKColor SecondaryFill = new(0xFB, 0xEA, 0xBE);
    private static readonly SKColor ResidentialFill = new(0xFF, 0xFB, 0xF1);
    private static readonly SKColor FootwayLine = new(0x8A, 0x76, 0x5A);
    internal static readonly SKColor LabelInk = new(0x35, 0x29, 0x1E);
    internal static readonly SKColor LabelHalo = new(0xFF, 0xF8, 0xE6);
    internal static readonly SKColor WaterInk = new(0x1F, 0x45, 0x70);
    internal static readonly SKColor AreaInk = new(0x2E, 0x4A, 0x22);

    // Words are placed for the whole zoom at once (see LabelPlan), so a word cut by one tile's edge is finished by its
    // neighbour; a word can reach this far past the town's data, so tiles that near still count as having content.
    private const double LabelMarginPixels = 200;

    private readonly ProjectedCity _city;
    private readonly SKColorType _drawing;
    /// <summary>
    /// One label plan per zoom level, wrapped in Lazy so that threads asking for the same zoom
    /// together share a single build.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<int, Lazy<LabelPlan>> _plans = new();
    /// <summary>
    /// The same colour that Render clears its canvas to, so a blank tile meets a drawn one without
    /// a visible seam.
    /// </summary>
    private readonly Lazy<byte[]> _blank = new(() => SolidPng(Ground));

    /// <param name="city">The city drawn.</param>
    /// <param name="drawing">The pixel layout drawn in; by default <see cref="TileRenderer.DrawingColorType"/>, the fastest.</param>
    public GameStyleRenderer(ProjectedCity city, SKColorType? drawing = null)
    {
        _city = city;
        _drawing = drawing ?? DrawingColorType;
    }

    /// <summary>
    /// Hands out the same array on each call, so callers must not write to it.
    /// </summary>
    public override byte[] Blank => _blank.Value;

    public override bool HasContent(TileId tile) =>
        new TileTransform(tile, _city.Model.CentreLatitude).BoundsWithMargin(LabelMarginPixels).Intersects(_city.Model.DataBounds);

    public override byte[] Render(TileId tile)
    {
        using var surface = NewTileSurface(_drawing);
        Draw(surface.Canvas, tile, 1);
        return EncodePng(surface);
    }

    /// <summary>
    /// Draws the square of <paramref name="tilesAcross"/> × <paramref name="tilesAcross"/> tiles whose north-west one is
    /// <paramref name="northWest"/> onto <paramref name="canvas"/> (256 pixels a tile, from its top left corner), as
    /// one picture: a tile cut out of it is the tile <see cref="Render"/> draws, but for the last bits of blended edges
    /// that a tile's border cuts (the drawing library starts such an edge afresh at the border).
    /// </summary>
    internal void Draw(SKCanvas canvas, TileId northWest, int tilesAcross)
    {
        var t = new TileTransform(northWest, _city.Model.CentreLatitude);
        int z = northWest.Z;
        float extent = TileTransform.Size * tilesAcross;
        var model = _city.Model;
        // Shapes beside the tile reach into it by at most half the widest street and its kerb.
        var bounds = t.BoundsWithMargin(Math.Max(8, _city.MaxStreetWidthMetres / t.MetresPerPixel / 2 + 4), tilesAcross);
        canvas.Clear(Ground);
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };
        float mpp = (float)t.MetresPerPixel;

        var areas = model.AreasIn(bounds);
        foreach (var area in areas)
            DrawArea(canvas, t, area, fill, stroke, z, extent);

        foreach (var water in model.WatersIn(bounds))
        {
            using var path = new SKPath();
            t.AddTo(path, _city.Of(water));
            fill.Color = Water;
            canvas.DrawPath(path, fill);
            stroke.Color = WaterEdge;
            stroke.StrokeWidth = Math.Clamp(2.5f / mpp, 0.6f, 2.5f);
            canvas.DrawPath(path, stroke);
        }

        if (z >= 14)
            DrawBuildings(canvas, t, model.BuildingsIn(bounds), fill, stroke, z);

        var streets = model.StreetsIn(bounds);
        DrawStreets(canvas, t, streets, stroke, mpp, z);

        if (z >= LabelPlan.FirstZoom)
            DrawLabels(canvas, t, extent);
    }

    private void DrawArea(SKCanvas canvas, TileTransform t, CityArea area, SKPaint fill, SKPaint stroke, int z, float extent)
    {
        using var path = new SKPath();
        t.AddTo(path, _city.Of(area));
        (fill.Color, stroke.Color) = area.Kind switch
        {
            AreaKind.Park => (ParkFill, ParkEdge),
            AreaKind.Cemetery => (CemeteryFill, ParkEdge),
            _ => (SquareFill, SquareEdge),
        };
        canvas.DrawPath(path, fill);
        stroke.StrokeWidth = z >= 16 ? 1.5f : 1f;
        canvas.DrawPath(path, stroke);
        if (area.Kind == AreaKind.Cemetery && z >= 16)
            DrawGraves(canvas, t, area, path, extent);
    }

    // Rows of small crosses on a grid fixed in metres, so neighbouring tiles continue the same rows.
    private void DrawGraves(SKCanvas canvas, TileTransform t, CityArea area, SKPath outline, float extent)
    {
        const double spacing = 6; // metres between graves
        var frame = _city.Model.Frame;
        var env = area.Shape.EnvelopeInternal;
        double west = frame.EastOf(env.MinX), east = frame.EastOf(env.MaxX);
        double south = frame.NorthOf(env.MinY), north = frame.NorthOf(env.MaxY);
        float arm = (float)Math.Clamp(1.2 / t.MetresPerPixel, 1.2, 4);
        using var marks = new SKPath();
        for (double n = Math.Ceiling(south / spacing) * spacing + 3; n < north - 3; n += spacing)
        for (double e = Math.Ceiling(west / spacing) * spacing + 3; e < east - 3; e += spacing)
        {
            var (lat, lng) = frame.ToGeo(e, n);
            var (x, y) = t.Px(lat, lng);
            if (x < -arm || y < -arm || x > extent + arm || y > extent + arm || !outline.Contains(x, y))
                continue;
            marks.MoveTo(x, y - arm * 1.3f);
            marks.LineTo(x, y + arm * 1.3f);
            marks.MoveTo(x - arm * 0.8f, y - arm * 0.4f);
            marks.LineTo(x + arm * 0.8f, y - arm * 0.4f);
        }

        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = GraveMark, StrokeWidth = Math.Max(1f, arm * 0.45f) };
        canvas.DrawPath(marks, paint);
    }

    /// <summary>
    /// Gathers the footprints into two paths, unnamed and named, so the tile needs two fills
    /// however many buildings it holds. Named ones are filled last and show on top. Outlines start
    /// at zoom 15; at 14 there are fills only.
    /// </summary>
    private void DrawBuildings(SKCanvas canvas, TileTransform t, IReadOnlyList<CityBuilding> buildings, SKPaint fill, SKPaint stroke, int z)
    {
        using var plain = new SKPath();
        using var landmarks = new SKPath();
        foreach (var b in buildings)
            t.AddTo(b.Name is null ? plain : landmarks, _city.Of(b));
        fill.Color = BuildingFill;
        canvas.DrawPath(plain, fill);
        fill.Color = LandmarkFill;
        canvas.DrawPath(landmarks, fill);
        if (z >= 15)
        {
            stroke.Color = BuildingEdge;
            stroke.StrokeWidth = z >= 17 ? 1.2f : 0.7f;
            canvas.DrawPath(plain, stroke);
            canvas.DrawPath(landmarks, stroke);
        }
    }

    private void DrawStreets(SKCanvas canvas, TileTransform t, IReadOnlyList<CityStreet> streets, SKPaint stroke, float mpp, int z)
    {
        // Lowest rank first, so a main street's fill runs over the side streets' kerbs where they join.
        var ordered = streets.OrderByDescending(s => s.Kind).ToList();
        using var path = new SKPath();
        // Pass 0 draws the casings and pass 1 the fills. Finishing the casings first keeps a kerb
        // line from cutting across another street's fill at a junction.
        foreach (var pass in new[] { 0, 1 })
        {
            foreach (var street in ordered)
            {
                float width = StreetPixels(street, mpp);
                if (street.Kind == StreetKind.Footway)
                {
                    // Footways have no casing, so they are drawn in the second pass only, and not
                    // below zoom 14.
                    if (pass == 1 && z >= 14)
                    {
                        path.Reset();
                        t.AddTo(path, _city.Of(street));
                        // Dash and gap grow with the width: 3 pixels gives dashes of 6 and gaps of
                        // 3.6. The lower bounds keep thin paths from blurring into a solid line.
                        using var dash = SKPathEffect.CreateDash([Math.Max(2f, width * 2), Math.Max(1.5f, width * 1.2f)], 0);
                        stroke.PathEffect = dash;
                        stroke.Color = FootwayLine;
                        stroke.StrokeWidth = Math.Max(1f, width * 0.5f);
                        canvas.DrawPath(path, stroke);
                        // The paint is shared and the dash is disposed at the end of this block;
                        // left in place, it would carry over to the next street.
                        stroke.PathEffect = null;
                    }

                    continue;
                }

                // Skipped in both passes, so no casing is left behind without its fill.
                if (z < 13 && street.Kind == StreetKind.Residential)
                    continue;
                path.Reset();
                t.AddTo(path, _city.Of(street));
                if (pass == 0)
                {
                    stroke.Color = street.IsBridge ? BridgeCasing : Casing;
                    // The extra width is split between both sides. From zoom 16, a street 10
                    // pixels wide gets 2 more, a kerb of 1 pixel each side; one of 20 gets 4. A
                    // bridge gets 3 metres instead, at least 2.5 pixels.
                    stroke.StrokeWidth = width + (street.IsBridge ? Math.Max(2.5f, 3f / mpp) : Math.Max(z >= 16 ? 2f : 1.2f, width * 0.2f));
                    // Butt ends stop a bridge's wider casing from bulging over the street at
                    // either end; round ends close the joints between ordinary streets.
                    stroke.StrokeCap = street.IsBridge ? SKStrokeCap.Butt : SKStrokeCap.Round;
                }
                else
                {
                    stroke.Color = street.Kind switch
                    {
                        StreetKind.Primary => PrimaryFill,
                        StreetKind.Secondary => SecondaryFill,
                        _ => ResidentialFill,
                    };
                    stroke.StrokeWidth = width;
                    stroke.StrokeCap = street.IsBridge ? SKStrokeCap.Butt : SKStrokeCap.Round;
                }

                canvas.DrawPath(path, stroke);
            }
        }

        // A bridge drawn last would leave butt ends on the shared paint.
        stroke.StrokeCap = SKStrokeCap.Round;
    }

    /// <summary>
    /// True width in pixels, but never below a minimum for the kind, so streets stay visible when
    /// zoomed out: a residential street of 6 metres is 3 pixels at 2 metres per pixel, and 1.5
    /// rather than 0.6 at 10.
    /// </summary>
    private static float StreetPixels(CityStreet street, float mpp)
    {
        float minimum = street.Kind switch
        {
            StreetKind.Primary => 3.2f,
            StreetKind.Secondary => 2.4f,
            StreetKind.Residential => 1.5f,
            _ => 1f,
        };
        return Math.Max(minimum, (float)(street.WidthMetres / mpp));
    }

    /// <summary>
    /// GetOrAdd may run its factory twice in a race, but only the stored Lazy is evaluated, so a
    /// plan is built once. A build that throws is remembered too, and later calls for that zoom
    /// throw the same exception.
    /// </summary>
    private LabelPlan PlanFor(int z) =>
        _plans.GetOrAdd(z, zoom => new Lazy<LabelPlan>(() => new LabelPlan(_city, zoom), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    private void DrawLabels(SKCanvas canvas, TileTransform t, float extent)
    {
        var plan = PlanFor(t.Tile.Z);
        using var halo = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3.2f, Color = LabelHalo, StrokeJoin = SKStrokeJoin.Round };
        using var paint = new SKPaint { IsAntialias = true };
        foreach (var label in plan.Labels)
        {
            float x = (float)(label.X - t.OffsetX), y = (float)(label.Y - t.OffsetY);
            float reach = (float)label.Reach;
            if (x < -reach || y < -reach || x > extent + reach || y > extent + reach)
                continue;
            using var font = new SKFont(label.Face, label.Size) { Subpixel = true, Edging = SKFontEdging.Antialias };
            paint.Color = label.Ink;
            canvas.Save();
            canvas.Translate(x, y);
            canvas.RotateDegrees(label.Angle);
            canvas.DrawText(label.Text, 0, label.Size * 0.35f, SKTextAlign.Center, font, halo);
            canvas.DrawText(label.Text, 0, label.Size * 0.35f, SKTextAlign.Center, font, paint);
            canvas.Restore();
        }
    }
}
