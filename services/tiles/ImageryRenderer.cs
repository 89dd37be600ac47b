using SkiaSharp;
using Wispwatch.Platform;
using Wispwatch.City;

namespace Wispwatch.Services.Tiles;

/// <summary>
/// An aerial-looking picture of the city for choosing a region by eye: moorland grass, asphalt streets, tree crowns in
/// the parks, headstones in the churchyard, dark water, and roofs of slate, tile and lead casting shadows to the north
/// east (the low autumn sun in the south west). No words. Trees and roof colours come from hashes of positions and
/// identifiers, never from a random source, so every tile and every run draws the same city.
/// </summary>
internal sealed class ImageryRenderer : TileRenderer
{
    private static readonly SKColor Moor = new(0x5B, 0x66, 0x3E);
    private static readonly SKColor TownGround = new(0x6B, 0x6A, 0x55);
    private static readonly SKColor Grass = new(0x4F, 0x6B, 0x35);
    private static readonly SKColor TreeCrown = new(0x2C, 0x45, 0x22);
    private static readonly SKColor TreeLight = new(0x4A, 0x66, 0x34);
    private static readonly SKColor Paving = new(0x93, 0x8C, 0x80);
    private static readonly SKColor Asphalt = new(0x47, 0x47, 0x46);
    private static readonly SKColor Kerb = new(0x7E, 0x7A, 0x70);
    private static readonly SKColor WaterDeep = new(0x24, 0x3C, 0x44);
    private static readonly SKColor WaterBank = new(0x3A, 0x4E, 0x4A);
    private static readonly SKColor Stone = new(0xB8, 0xB4, 0xAA);
    private static readonly SKColor[] Roofs =
    [
        new(0x80, 0x55, 0x46), new(0x5A, 0x5E, 0x66), new(0x70, 0x5E, 0x50), new(0x7E, 0x7C, 0x78),
        new(0x8A, 0x62, 0x50), new(0x4E, 0x54, 0x5C), new(0x66, 0x4C, 0x42),
    ];

    private const double MarginPixels = 48;

    // The moor's grain repeats every four tiles each way, so sixteen blank tiles cover the whole world seamlessly.
    private const int GrainPeriodPixels = 1024;
    private const int GrainTiles = GrainPeriodPixels / TileTransform.Size;

    private readonly ProjectedCity _city;
    // The empty moor of each of the sixteen places in the grain's period: drawn once, then the ground of every tile.
    // Raster images are immutable, so many threads may draw from them at once.
    private readonly Lazy<SKImage>[] _moor = new Lazy<SKImage>[GrainTiles * GrainTiles];
    private readonly Lazy<byte[]>[] _blanks = new Lazy<byte[]>[GrainTiles * GrainTiles];

    public ImageryRenderer(ProjectedCity city)
    {
        _city = city;
        for (int i = 0; i < _blanks.Length; i++)
        {
            var tile = new TileId(2, i % GrainTiles, i / GrainTiles);
            _moor[i] = new Lazy<SKImage>(() => RenderMoor(tile), LazyThreadSafetyMode.ExecutionAndPublication);
            int variant = i;
            _blanks[i] = new Lazy<byte[]>(() =>
            {
                using var surface = NewTileSurface();
                surface.Canvas.DrawImage(_moor[variant].Value, 0, 0);
                return EncodePng(surface);
            }, LazyThreadSafetyMode.ExecutionAndPublication);
        }
    }

    public override byte[] Blank => _blanks[0].Value;

    public override int BlankVariant(TileId tile) => tile.Y % GrainTiles * GrainTiles + tile.X % GrainTiles;

    public override byte[] BlankFor(TileId tile) => _blanks[BlankVariant(tile)].Value;

    private static SKImage RenderMoor(TileId tile)
    {
        var t = new TileTransform(tile, 0);
        using var surface = NewTileSurface();
        surface.Canvas.Clear(Moor);
        DrawGrain(surface.Canvas, t);
        return surface.Snapshot();
    }

    public override bool HasContent(TileId tile) =>
        new TileTransform(tile, _city.Model.CentreLatitude).BoundsWithMargin(MarginPixels).Intersects(_city.Model.DataBounds);

    public override byte[] Render(TileId tile)
    {
        var t = new TileTransform(tile, _city.Model.CentreLatitude);
        var model = _city.Model;
        var bounds = t.BoundsWithMargin(MarginPixels);
        float mpp = (float)t.MetresPerPixel;
        using var surface = NewTileSurface();
        var canvas = surface.Canvas;
        canvas.DrawImage(_moor[BlankVariant(tile)].Value, 0, 0);
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };

        // The built-up ground round the buildings: each footprint's surroundings, in two widths of thin paint that
        // melt into the grass (a blur looks the same and costs most of the tile); narrower than a pixel below z16.
        var buildings = model.BuildingsIn(bounds);
        if (tile.Z >= 16)
        {
            using var yards = new SKPath();
            foreach (var b in buildings)
                t.AddTo(yards, _city.Of(b));
            stroke.Color = TownGround.WithAlpha(70);
            stroke.StrokeWidth = (float)Math.Max(2, 12 / mpp);
            canvas.DrawPath(yards, stroke);
            stroke.Color = TownGround.WithAlpha(110);
            stroke.StrokeWidth = (float)Math.Max(1, 6 / mpp);
            canvas.DrawPath(yards, stroke);
        }

        foreach (var area in model.AreasIn(bounds))
        {
            using var path = new SKPath();
            t.AddTo(path, _city.Of(area));
            fill.Color = area.Kind == AreaKind.Square ? Paving : Grass;
            canvas.DrawPath(path, fill);
            if (area.Kind != AreaKind.Square && tile.Z >= 14)
                DrawScatter(canvas, t, area, path, area.Kind == AreaKind.Cemetery);
        }

        foreach (var water in model.WatersIn(bounds))
        {
            using var path = new SKPath();
            t.AddTo(path, _city.Of(water));
            stroke.Color = WaterBank;
            stroke.StrokeWidth = Math.Max(1, 4 / mpp);
            canvas.DrawPath(path, stroke);
            fill.Color = WaterDeep;
            canvas.DrawPath(path, fill);
        }

        var streets = model.StreetsIn(bounds);
        foreach (var pass in new[] { 0, 1 })
        {
            foreach (var street in streets)
            {
                if (street.Kind == StreetKind.Footway)
                {
                    if (pass == 1)
                    {
                        using var path = new SKPath();
                        t.AddTo(path, _city.Of(street));
                        stroke.Color = Paving;
                        stroke.StrokeWidth = Math.Max(0.8f, (float)(street.WidthMetres / mpp));
                        canvas.DrawPath(path, stroke);
                    }

                    continue;
                }

                using var line = new SKPath();
                t.AddTo(line, _city.Of(street));
                float width = Math.Max(street.Kind == StreetKind.Residential ? 0.8f : 1.4f, (float)(street.WidthMetres / mpp));
                stroke.Color = pass == 0 ? Kerb : Asphalt;
                stroke.StrokeWidth = pass == 0 ? width + Math.Max(0.8f, 2.5f / mpp) : width;
                canvas.DrawPath(line, stroke);
            }
        }

        if (tile.Z >= 13)
            DrawRoofs(canvas, t, buildings, fill, stroke, mpp);

        return EncodePng(surface);
    }

    // Tufts and patches of the moor: noise fixed to the map's pixels, repeating every 1024 pixels so that it runs on
    // seamlessly from tile to tile without the precision loss of huge offsets.
    private static void DrawGrain(SKCanvas canvas, TileTransform t)
    {
        const int period = GrainPeriodPixels;
        using var noise = SKShader.CreatePerlinNoiseFractalNoise(1f / 64, 1f / 64, 3, 7, new SKPointI(period, period))
            .WithLocalMatrix(SKMatrix.CreateTranslation(-(float)(t.OffsetX % period), -(float)(t.OffsetY % period)));
        // One channel of the noise on all three, so it varies the grass's brightness rather than its colour.
        using var grey = SKColorFilter.CreateColorMatrix([1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0.45f]);
        using var paint = new SKPaint { Shader = noise, ColorFilter = grey, BlendMode = SKBlendMode.Overlay };
        canvas.DrawRect(0, 0, TileTransform.Size, TileTransform.Size, paint);
    }

    private void DrawRoofs(SKCanvas canvas, TileTransform t, IReadOnlyList<CityBuilding> buildings, SKPaint fill, SKPaint stroke, float mpp)
    {
        // Shadows first, for all buildings, so no shadow falls across a neighbour's roof; too short to see below z15.
        if (mpp < 5)
        {
            using var shadows = new SKPath();
            foreach (var b in buildings)
            {
                float reach = (float)(b.HeightMetres * 0.45 / mpp);
                t.AddTo(shadows, _city.Of(b), reach, -reach);
            }

            fill.Color = new SKColor(0, 0, 0, 90);
            canvas.DrawPath(shadows, fill);
        }

        // One path per roof colour: a few draws however many houses the tile holds.
        var roofs = new SKPath[Roofs.Length];
        var ridges = new SKPath[Roofs.Length];
        try
        {
            for (int i = 0; i < roofs.Length; i++)
            {
                roofs[i] = new SKPath();
                ridges[i] = new SKPath();
            }

            foreach (var b in buildings)
            {
                int colour = (int)(Hash(b.Id ?? b.Footprint.Centroid.ToText()) % (uint)Roofs.Length);
                t.AddTo(roofs[colour], _city.Of(b));
                if (mpp < 1.5f)
                    AddRidge(ridges[colour], t, b);
            }

            for (int i = 0; i < roofs.Length; i++)
            {
                var roof = Roofs[i];
                fill.Color = roof;
                canvas.DrawPath(roofs[i], fill);
                if (mpp >= 1.5f)
                    continue;
                stroke.StrokeWidth = 1;
                stroke.Color = new SKColor((byte)(roof.Red * 0.7), (byte)(roof.Green * 0.7), (byte)(roof.Blue * 0.7));
                canvas.DrawPath(roofs[i], stroke);
                stroke.Color = new SKColor((byte)Math.Min(255, roof.Red * 1.3), (byte)Math.Min(255, roof.Green * 1.3), (byte)Math.Min(255, roof.Blue * 1.3));
                canvas.DrawPath(ridges[i], stroke);
            }
        }
        finally
        {
            foreach (var path in roofs) path?.Dispose();
            foreach (var path in ridges) path?.Dispose();
        }
    }

    // A pitched roof: a ridge along the footprint's long axis.
    private void AddRidge(SKPath ridges, TileTransform t, CityBuilding b)
    {
        var shape = _city.Of(b);
        if (shape.Xs.Length != 4)
            return;
        float x0 = t.PxX(shape.Xs[0]), y0 = t.PxY(shape.Ys[0]), x1 = t.PxX(shape.Xs[1]), y1 = t.PxY(shape.Ys[1]);
        float x2 = t.PxX(shape.Xs[2]), y2 = t.PxY(shape.Ys[2]), x3 = t.PxX(shape.Xs[3]), y3 = t.PxY(shape.Ys[3]);
        float side01 = (x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0);
        float side12 = (x2 - x1) * (x2 - x1) + (y2 - y1) * (y2 - y1);
        if (side01 >= side12)
        {
            ridges.MoveTo((x0 + x3) / 2, (y0 + y3) / 2);
            ridges.LineTo((x1 + x2) / 2, (y1 + y2) / 2);
        }
        else
        {
            ridges.MoveTo((x0 + x1) / 2, (y0 + y1) / 2);
            ridges.LineTo((x2 + x3) / 2, (y2 + y3) / 2);
        }
    }

    // Trees (or headstones) on a grid fixed in metres with jittered positions, kept inside the area's outline.
    private void DrawScatter(SKCanvas canvas, TileTransform t, CityArea area, SKPath outline, bool headstones)
    {
        double spacing = headstones ? 5 : 14;
        var frame = _city.Model.Frame;
        var env = area.Shape.EnvelopeInternal;
        double west = frame.EastOf(env.MinX), east = frame.EastOf(env.MaxX);
        double south = frame.NorthOf(env.MinY), north = frame.NorthOf(env.MaxY);
        float mpp = (float)t.MetresPerPixel;
        float radius = headstones ? Math.Max(0.6f, 0.7f / mpp) : Math.Max(1.2f, 4.5f / mpp);
        using var crown = new SKPaint { IsAntialias = true, Color = headstones ? Stone : TreeCrown };
        using var light = new SKPaint { IsAntialias = true, Color = TreeLight };
        using var shade = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 70) };
        for (double n = Math.Floor(south / spacing) * spacing; n < north; n += spacing)
        for (double e = Math.Floor(west / spacing) * spacing; e < east; e += spacing)
        {
            uint h = Hash(e, n);
            if (!headstones && (h & 3) == 0)
                continue; // a clearing
            double je = e + (h % 1000) / 1000.0 * spacing * 0.8, jn = n + (h / 1000 % 1000) / 1000.0 * spacing * 0.8;
            var (lat, lng) = frame.ToGeo(je, jn);
            var (x, y) = t.Px(lat, lng);
            if (x < -radius * 2 || y < -radius * 2 || x > TileTransform.Size + radius * 2 || y > TileTransform.Size + radius * 2 || !outline.Contains(x, y))
                continue;
            float r = radius * (0.8f + (h >> 24) / 640f);
            if (headstones)
            {
                canvas.DrawRect(x - r, y - r * 0.6f, r * 2, r * 1.2f, crown);
                continue;
            }

            canvas.DrawCircle(x + r * 0.5f, y - r * 0.5f, r, shade);
            canvas.DrawCircle(x, y, r, crown);
            canvas.DrawCircle(x - r * 0.3f, y + r * 0.3f, r * 0.5f, light);
        }
    }

    private static uint Hash(double a, double b)
    {
        ulong x = (ulong)(long)Math.Round(a * 10) * 0x9E3779B97F4A7C15UL ^ (ulong)(long)Math.Round(b * 10) * 0xC2B2AE3D27D4EB4FUL;
        x ^= x >> 31;
        x *= 0xBF58476D1CE4E5B9UL;
        x ^= x >> 29;
        return (uint)x;
    }

    private static uint Hash(string text)
    {
        uint h = 2166136261;
        foreach (char c in text)
            h = (h ^ c) * 16777619;
        return h;
    }
}
