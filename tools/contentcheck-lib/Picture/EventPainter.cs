/*
 * Paints one picture in a fixed order: translucent shapes first, then spirits and sponsors, then
 * problem marks, then the words, and finally the legend panel. Paint runs the whole sequence and
 * the private helpers each draw one kind of mark, turning coordinates into pixels through the
 * shared view. Later drawing covers earlier drawing, so the order of the loops decides what stays
 * visible. Boxes that labels should keep clear of are reserved in the shared label placer before
 * the first label is placed. The whole content is painted for a close-up as well as for the full
 * picture; nothing is filtered by the view here.
 */
using Hollowmere.Classes;
using LocationTriggering;
using SkiaSharp;

namespace Wispwatch.Tools.ContentCheck.Picture;

/// <summary>
/// Draws the event's layers over a map: hunt areas with their titles, each spirit's point, path or loop with arrows in
/// its direction of travel and the circles of its capture range, visible range and map-capture radius, decorations and
/// occlusion blocks, sponsors with their names, sound areas, the map's own decorations, and every placed problem in the
/// problem colour with its rule's name; then the attribution on the map and, in a panel to its right, the title and
/// the legend.
/// </summary>
internal sealed class EventPainter(SKCanvas canvas, MapView view)
{
    /// <summary>
    /// Shared by all the labels of one picture, so each Reserve and Place call affects the places
    /// left for later ones. A painter therefore serves one canvas and one view.
    /// </summary>
    private readonly LabelPlacer _labels = new(canvas);

    /// <summary>Draws everything in <paramref name="content"/> and <paramref name="problems"/>, with the legend.</summary>
    public void Paint(EventContent content, IReadOnlyList<PlacedBreak> problems, string title, string attribution)
    {
        var attributionBox = Attribution(attribution);
        // Reserved before any label is placed, so that no title or rule name is offered the
        // attribution's corner.
        _labels.Reserve(attributionBox);

        // Sound areas lie at the bottom with the faintest fill (0x22 of 0xFF, about 13%), so the
        // hunt areas painted over them stay readable.
        foreach (var sound in content.SoundAreas) Outline(sound.Points, PictureColours.SoundArea, 3, dashed: true, fillAlpha: 0x22);
        if (content.MapDecorations is { } mapDecorations)
            foreach (var decoration in mapDecorations.decorations) Walk(decoration, PictureColours.MapDecoration, 2, arrows: false);
        // The areas are walked in three passes: all outlines, then all ranges, then all
        // decorations and spirits. In a single pass, the fill of a later area could cover the
        // spirit of an overlapping earlier one.
        foreach (var (area, _) in content.Areas)
        {
            Outline(area.Points, PictureColours.Area, 4, dashed: false, fillAlpha: 0x30);
            foreach (var block in area.occlusions) Occlusion(block.Points);
        }
        foreach (var (area, _) in content.Areas)
        {
            if (area.arPoint is { } spirit) Ranges(spirit);
        }
        foreach (var (area, _) in content.Areas)
        {
            foreach (var decoration in area.decorations) DecorationMark(decoration);
            if (area.arPoint is { } spirit) Walk(spirit, PictureColours.Spirit, 4, arrows: true);
        }
        foreach (var business in content.Businesses)
        {
            Sponsor(business.Points);
            if (business.Centre is { } centre)
            {
                var (x, y) = view.ToPixel(centre);
                // Covers the pin that Sponsor draws, whose head reaches 27 pixels above its tip
                // and 9 to each side. Change the two together, or labels may run over the pin.
                _labels.Reserve(SKRect.Create(x - 10, y - 28, 20, 28)); // its pin
            }
        }

        // Words last, so that no line crosses them; problems before titles, so that they get the nearest places.
        using var problemFont = PictureFonts.Font(PictureFonts.Bold, 15);
        // Places equal to six decimals of a degree (about 0.1 m of latitude) share one mark and
        // one label. Without the grouping, several breaks of the same element would stack their
        // marks and compete for the same label places.
        foreach (var group in problems.GroupBy(p => (Math.Round(p.Place.Latitude, 6), Math.Round(p.Place.Longitude, 6))))
        {
            var place = group.First().Place;
            var (x, y) = view.ToPixel(place);
            // A note is something that works as written; it is told apart from a problem so as not to alarm.
            bool notesOnly = group.All(p => p.Break.IsNote);
            // One real problem in the group is enough for the problem colour and mark, even if the
            // rest are notes.
            var colour = notesOnly ? PictureColours.Note : PictureColours.Problem;
            if (notesOnly) NoteMark(x, y);
            else ProblemMark(x, y);
            // A rule broken twice at the same place is named once.
            var rules = string.Join(", ", group.Select(p => p.Break.Rule).Distinct());
            // Offered 30 pixels above the mark, then 30 below, which clears the problem ring's
            // outer edge at 16.5 pixels.
            _labels.Place(rules, [(x, y - 30), (x, y + 30)], problemFont, colour, colour);
        }
        using var titleFont = PictureFonts.Font(PictureFonts.Bold, 24);
        foreach (var (area, _) in content.Areas)
        {
            // Above the area's outline, or below it, so that the title leaves the spirit's way and circles in sight.
            if (area.NumberOfPoints == 0) continue;
            var corners = area.Points.Select(view.ToPixel).ToList();
            float left = corners.Min(c => c.X), right = corners.Max(c => c.X), top = corners.Min(c => c.Y), bottom = corners.Max(c => c.Y);
            // Distance from the outline to the middle of the title: at size 24 it is 24 × 0.65 + 8
            // = 23.6 pixels. The middle of the outline is offered only as the third choice.
            float half = titleFont.Size * 0.65f + 8, middle = (left + right) / 2;
            _labels.Place(area.title ?? area.LocationID ?? "area", [(middle, top - half), (middle, bottom + half), (middle, (top + bottom) / 2)],
                titleFont, PictureColours.LabelText, PictureColours.Area);
        }
        using var sponsorFont = PictureFonts.Font(PictureFonts.Plain, 14);
        foreach (var business in content.Businesses)
        {
            if (business.Centre is not { } centre) continue;
            // Beside its pin: right, left, then above.
            var (x, y) = view.ToPixel(centre);
            var name = business.title ?? business.LocationID ?? "sponsor";
            // Half the name's width plus a gap of 16 pixels: a name 100 pixels wide is offered
            // with its middle 66 pixels to the right or left of the pin.
            float half = sponsorFont.MeasureText(name) / 2 + 16;
            _labels.Place(name, [(x + half, y - 18), (x - half, y - 18), (x, y - 44)], sponsorFont, PictureColours.Sponsor, PictureColours.Sponsor);
        }
        using var soundFont = PictureFonts.Font(PictureFonts.Plain, 13);
        foreach (var sound in content.SoundAreas)
        {
            if (sound.Centre is not { } centre) continue;
            var (x, y) = view.ToPixel(centre);
            _labels.Place($"sound: {sound.sound ?? sound.LocationID}", x, y, soundFont, PictureColours.SoundArea, PictureColours.SoundArea);
        }

        // The panel starts where the map ends. Its height uses the same maximum as the surface
        // made in EventPictures, so the panel fills the picture even when the map is shorter than
        // the legend.
        Legend.Draw(canvas, view.Width, Math.Max(view.Height, Legend.PanelHeight), title);
    }

    /// <summary>
    /// Joins the points in the order given and leaves the path empty when there are none. The
    /// caller owns the path and must dispose of it.
    /// </summary>
    private SKPath PathOf(IEnumerable<MapCoordinate> points, bool close)
    {
        var path = new SKPath();
        bool first = true;
        foreach (var point in points)
        {
            var (x, y) = view.ToPixel(point);
            if (first) path.MoveTo(x, y);
            else path.LineTo(x, y);
            first = false;
        }
        if (close) path.Close();
        return path;
    }

    /// <summary>
    /// The stroke comes after the fill, because half of its width lies inside the shape and would
    /// otherwise be tinted by it.
    /// </summary>
    private void Outline(IEnumerable<MapCoordinate> points, SKColor colour, float width, bool dashed, byte fillAlpha)
    {
        using var path = PathOf(points, close: true);
        using var fill = new SKPaint { Color = colour.WithAlpha(fillAlpha), IsAntialias = true, Style = SKPaintStyle.Fill };
        canvas.DrawPath(path, fill);
        using var stroke = Stroke(colour, width, dashed ? [12, 8] : null);
        canvas.DrawPath(path, stroke);
    }

    private void Occlusion(IEnumerable<MapCoordinate> points)
    {
        using var path = PathOf(points, close: true);
        using var fill = new SKPaint { Color = PictureColours.Occlusion.WithAlpha(0x90), IsAntialias = true, Style = SKPaintStyle.Fill };
        canvas.DrawPath(path, fill);
        // The clip keeps the hatching inside the block. It must be undone by Restore, or
        // everything drawn later would be cut to this block too.
        canvas.Save();
        canvas.ClipPath(path, antialias: true);
        var bounds = path.Bounds;
        using var hatch = Stroke(SKColors.White.WithAlpha(0xA0), 1.5f, null);
        // Each line rises at 45 degrees from the bottom edge to the top edge, so it moves right by
        // the height of the bounds. Starting one height to the left is what hatches the upper left
        // corner: with bounds from 100 to 160 and a height of 40, the first line runs from x = 60
        // at the bottom to x = 100 at the top.
        for (float x = bounds.Left - bounds.Height; x < bounds.Right; x += 7) canvas.DrawLine(x, bounds.Bottom, x + bounds.Height, bounds.Top, hatch);
        canvas.Restore();
        using var stroke = Stroke(PictureColours.Occlusion, 2, null);
        canvas.DrawPath(path, stroke);
    }

    // The circles round where the spirit starts; a moving spirit also gets a faint band of its map-capture radius
    // along its way, which is where a player on the map must come to see it.
    private void Ranges(ARPoint spirit)
    {
        var start = spirit.currentPosition;
        var (x, y) = view.ToPixel(start);
        if (spirit.status == ARPointStatus.Moving && spirit.NumberOfPoints >= 2)
        {
            using var path = PathOf(spirit.Points, close: spirit.LocationType == TriggerType.Polygon);
            // A stroke is centred on its path, so it must be twice the radius wide: a radius of 30
            // pixels gives a band of 60. The scale is taken at the starting latitude for the whole
            // way.
            using var band = Stroke(PictureColours.FallbackRadius.WithAlpha(0x40), 2 * view.PixelsOf(spirit.fallbackRadius, start.Latitude), null);
            // Round caps and joins make the band end in half circles and turn corners evenly, so
            // its edge keeps the radius from the way there too.
            band.StrokeCap = SKStrokeCap.Round;
            band.StrokeJoin = SKStrokeJoin.Round;
            canvas.DrawPath(path, band);
        }
        Circle(x, y, view.PixelsOf(spirit.visibleRange, start.Latitude), PictureColours.VisibleRange, [10, 6]);
        Circle(x, y, view.PixelsOf(spirit.captureRange, start.Latitude), PictureColours.CaptureRange, null, 2);
        Circle(x, y, view.PixelsOf(spirit.fallbackRadius, start.Latitude), PictureColours.FallbackRadius, [3, 4]);
    }

    private void Circle(float x, float y, float radius, SKColor colour, float[]? dashes, float width = 2.5f)
    {
        using var stroke = Stroke(colour, width, dashes);
        // At a low zoom a range can shrink below a pixel; a radius of at least 2 keeps it visible.
        canvas.DrawCircle(x, y, Math.Max(radius, 2), stroke);
    }

    // A spirit's or decoration's point, or its path (back and forth) or loop (round and round), with arrows along the
    // way it travels: one way round a loop, both ways on a path.
    private void Walk(ARPoint point, SKColor colour, float width, bool arrows)
    {
        var points = point.Points.ToList();
        // A point that does not move, or has fewer than two points to move between, becomes a
        // ringed dot at its current position.
        if (point.status != ARPointStatus.Moving || points.Count < 2)
        {
            var (x, y) = view.ToPixel(point.currentPosition);
            using var dot = new SKPaint { Color = colour, IsAntialias = true };
            canvas.DrawCircle(x, y, width + 4, dot);
            using var ring = Stroke(SKColors.White, 2, null);
            canvas.DrawCircle(x, y, width + 4, ring);
            return;
        }
        bool loop = point.LocationType == TriggerType.Polygon;
        using var path = PathOf(points, loop);
        // Ways without arrows are dashed, which sets decorations apart from the solid way of a
        // spirit.
        using var stroke = Stroke(colour, width, arrows ? null : [6, 6]);
        canvas.DrawPath(path, stroke);
        var (sx, sy) = view.ToPixel(points[0]);
        using var startDot = new SKPaint { Color = colour, IsAntialias = true };
        canvas.DrawCircle(sx, sy, width + 3, startDot);
        if (!arrows) return;
        // A loop has one more leg, from the last point back to the first: four points give four
        // legs as a loop and three as a path. The modulo below makes that last leg wrap to index
        // 0.
        int segments = loop ? points.Count : points.Count - 1;
        for (int i = 0; i < segments; i++)
        {
            var (ax, ay) = view.ToPixel(points[i]);
            var (bx, by) = view.ToPixel(points[(i + 1) % points.Count]);
            Arrow(ax, ay, bx, by, colour, 0.55f);
            // Each arrow sits at 0.55 of the leg in its own direction, so the two point away from
            // each other: on a leg of 100 pixels their tips are at 66 and 34.
            if (!loop) Arrow(bx, by, ax, ay, colour, 0.55f);
        }
    }

    private void Arrow(float ax, float ay, float bx, float by, SKColor colour, float at)
    {
        float dx = bx - ax, dy = by - ay, length = MathF.Sqrt(dx * dx + dy * dy);
        // The head is 22 pixels long, so a shorter leg could not hold it. This also keeps a leg of
        // length zero, from a repeated point, out of the division below.
        if (length < 24) return;
        float ux = dx / length, uy = dy / length, size = 11;
        float tx = ax + dx * at, ty = ay + dy * at;
        using var head = new SKPath();
        head.MoveTo(tx + ux * size, ty + uy * size);
        // The back corners lie 11 pixels behind the middle and 8.8 to either side, along the unit
        // vector turned by a right angle.
        head.LineTo(tx - ux * size - uy * size * 0.8f, ty - uy * size + ux * size * 0.8f);
        head.LineTo(tx - ux * size + uy * size * 0.8f, ty - uy * size - ux * size * 0.8f);
        head.Close();
        using var fill = new SKPaint { Color = colour, IsAntialias = true };
        canvas.DrawPath(head, fill);
        using var edge = Stroke(SKColors.White, 1.5f, null);
        canvas.DrawPath(head, edge);
    }

    private void DecorationMark(ARPoint decoration)
    {
        // The same test as in Walk, so a decoration sent there is drawn as a way and one that
        // stands still gets the diamond here instead of a dot.
        if (decoration.status == ARPointStatus.Moving && decoration.NumberOfPoints >= 2)
        {
            Walk(decoration, PictureColours.Decoration, 2, arrows: false);
            return;
        }
        var (x, y) = view.ToPixel(decoration.currentPosition);
        using var diamond = new SKPath();
        diamond.MoveTo(x, y - 7);
        diamond.LineTo(x + 7, y);
        diamond.LineTo(x, y + 7);
        diamond.LineTo(x - 7, y);
        diamond.Close();
        using var fill = new SKPaint { Color = PictureColours.Decoration, IsAntialias = true };
        canvas.DrawPath(diamond, fill);
        using var edge = Stroke(SKColors.White, 1.5f, null);
        canvas.DrawPath(diamond, edge);
    }

    private void Sponsor(IEnumerable<MapCoordinate> outline)
    {
        var points = outline.ToList();
        // Average throws on an empty sequence, and there would be no place for the pin.
        if (points.Count == 0) return;
        Outline(points, PictureColours.Sponsor, 2.5f, dashed: false, fillAlpha: 0x50);
        // The pin's tip stands at the plain average of the corners, so a side with many corners
        // pulls it closer.
        var (x, y) = view.ToPixel(new MapCoordinate(points.Average(p => p.Latitude), points.Average(p => p.Longitude)));
        using var pin = new SKPath();
        pin.MoveTo(x, y);
        pin.LineTo(x - 8, y - 14);
        // The oval is centred 18 pixels above the tip. Angles run clockwise from the right, so the
        // arc goes from 150 degrees at the lower left, over the top, to 30 degrees at the lower
        // right, where Close leads back to the tip.
        pin.ArcTo(new SKRect(x - 9, y - 27, x + 9, y - 9), 150, 240, false);
        pin.Close();
        using var fill = new SKPaint { Color = PictureColours.Sponsor, IsAntialias = true };
        canvas.DrawPath(pin, fill);
        using var dot = new SKPaint { Color = SKColors.White, IsAntialias = true };
        canvas.DrawCircle(x, y - 18, 3.5f, dot);
    }

    private void ProblemMark(float x, float y)
    {
        using var ring = Stroke(PictureColours.Problem, 5, null);
        canvas.DrawCircle(x, y, 14, ring);
        using var cross = Stroke(PictureColours.Problem, 4, null);
        canvas.DrawLine(x - 7, y - 7, x + 7, y + 7, cross);
        canvas.DrawLine(x - 7, y + 7, x + 7, y - 7, cross);
    }

    /// <summary>
    /// A ring round a dot and a bar, which together read as the letter i; its shape tells it from
    /// the crossed problem mark without relying on colour.
    /// </summary>
    private void NoteMark(float x, float y)
    {
        using var ring = Stroke(PictureColours.Note, 4, null);
        canvas.DrawCircle(x, y, 12, ring);
        using var dot = new SKPaint { Color = PictureColours.Note, IsAntialias = true };
        canvas.DrawCircle(x, y - 5, 2.5f, dot);
        canvas.DrawRect(x - 2, y - 1, 4, 8, dot);
    }

    /// <summary>
    /// Sits 8 pixels inside the map's lower right corner, measured from the view and not from the
    /// wider canvas that includes the legend panel. The returned box is what Paint reserves.
    /// </summary>
    private SKRect Attribution(string attribution)
    {
        using var font = PictureFonts.Font(PictureFonts.Plain, 13);
        float width = font.MeasureText(attribution) + 12, height = 22;
        var box = SKRect.Create(view.Width - width - 8, view.Height - height - 8, width, height);
        using var background = new SKPaint { Color = PictureColours.LabelBackground };
        canvas.DrawRect(box, background);
        using var ink = new SKPaint { Color = PictureColours.LabelText, IsAntialias = true };
        canvas.DrawText(attribution, box.Left + 6, box.Bottom - 6, font, ink);
        return box;
    }

    /// <summary>
    /// The caller disposes of the paint. Dash lengths are pairs of drawn and skipped pixels, so the
    /// array needs an even count; null gives a solid line.
    /// </summary>
    private static SKPaint Stroke(SKColor colour, float width, float[]? dashes) => new()
    {
        Color = colour,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round,
        PathEffect = dashes is null ? null : SKPathEffect.CreateDash(dashes, 0),
    };
}
