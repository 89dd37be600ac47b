using Hollowmere.Classes;
using SkiaSharp;

namespace Wispwatch.Tools.ContentCheck.Picture;

/// <summary>
/// Draws the event for its organisers: <c>event.png</c> (the whole event over the game's map at the zoom that fits),
/// <c>AREA_ID.png</c> (a close-up of each hunt area at street zoom) and <c>event.pdf</c> (the walk sheet), with every
/// problem the check found drawn at its place.
/// </summary>
internal sealed class EventPictures(ResourceFolder folder, IReadOnlyList<ContentBreak> breaks, MapTiles tiles, TextWriter progress)
{
    /// <summary>Longest side of the whole event's picture, pixels.</summary>
    public const int EventMaxPixels = 2400;

    /// <summary>The street zoom of the close-ups, when the area fits at it.</summary>
    public const int StreetZoom = 18;

    public const string EventFile = "event.png";
    public const string SheetFile = "event.pdf";

    /// <summary>The view the whole event was drawn in (after <see cref="WriteAsync"/>).</summary>
    public MapView? EventView { get; private set; }

    /// <summary>The view of each area's close-up by area id (after <see cref="WriteAsync"/>).</summary>
    public Dictionary<string, MapView> AreaViews { get; } = new(StringComparer.Ordinal);

    /// <summary>Writes the pictures and the walk sheet into <paramref name="outFolder"/>, creating it if need be.</summary>
    /// <exception cref="TileServiceUnavailableException">The tile service stopped answering.</exception>
    /// <exception cref="IOException">The folder cannot be written.</exception>
    public async Task WriteAsync(string outFolder, CancellationToken cancellationToken = default)
    {
        Directory.CreateDirectory(outFolder);
        var content = EventContent.Read(folder);
        var places = new BreakPlaces(content);
        var placed = new List<PlacedBreak>();
        foreach (var contentBreak in breaks)
            if (places.Of(contentBreak) is { } place) placed.Add(new PlacedBreak(contentBreak, place));
        progress.WriteLine($"contentcheck: drawing {content.Areas.Count} areas, {content.Businesses.Count} sponsors, " +
                           $"{content.SoundAreas.Count} sound areas and {placed.Count} of {breaks.Count} problems that have a place");

        var bounds = EventBounds(content);
        // Content with no place at all is drawn over the middle of the map's city.
        if (bounds.IsEmpty) bounds.Add(tiles.Centre.Latitude, tiles.Centre.Longitude);
        EventView = MapView.Fit(bounds, tiles.MinZoom, Math.Min(tiles.MaxZoom, StreetZoom), EventMaxPixels, 1200, 80);
        await DrawAsync(EventView, content, placed, content.EventName, Path.Combine(outFolder, EventFile), cancellationToken)
            .ConfigureAwait(false);

        var sheets = new List<AreaSheet>();
        for (int i = 0; i < content.Areas.Count; i++)
        {
            var (area, element) = content.Areas[i];
            var id = FileNameOf(area, i);
            var view = MapView.Fit(AreaBounds(area), Math.Max(tiles.MinZoom, 14), Math.Min(tiles.MaxZoom, StreetZoom), 1600, 900, 60);
            AreaViews[id] = view;
            var file = Path.Combine(outFolder, id + ".png");
            var title = $"{area.title ?? id} · {content.EventName}";
            var png = await DrawAsync(view, content, placed, title, file, cancellationToken).ConfigureAwait(false);
            sheets.Add(new AreaSheet(id, area.title ?? id, area.offerText ?? "", area.offerCode ?? "", png,
                breaks.Where(b => places.ElementOf(b)?.AncestorsAndSelf().Contains(element) == true).ToList()));
        }

        progress.WriteLine($"contentcheck: writing the walk sheet ({sheets.Count} pages)");
        WalkSheet.Write(Path.Combine(outFolder, SheetFile), content.EventName, sheets);
        progress.WriteLine($"contentcheck: pictures written to {Path.GetFullPath(outFolder)}");
    }

    private async Task<byte[]> DrawAsync(MapView view, EventContent content, IReadOnlyList<PlacedBreak> problems, string title, string file,
        CancellationToken cancellationToken)
    {
        var name = Path.GetFileName(file);
        int lastTold = 0;
        await tiles.FetchAsync(view, (done, all) =>
        {
            // The start, every quarter of a long fetch and the end: a large picture shows it is moving without
            // flooding the terminal.
            int quarter = all == 0 ? 4 : done * 4 / all;
            if (done != 0 && (all < 40 ? done != all : Interlocked.Exchange(ref lastTold, quarter) == quarter)) return;
            lock (progress) progress.WriteLine($"contentcheck: {name}: map tiles {done} of {all} (zoom {view.Zoom})");
        }, cancellationToken).ConfigureAwait(false);

        int width = view.Width + Legend.PanelWidth, height = Math.Max(view.Height, Legend.PanelHeight);
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new IOException($"cannot make a picture of {width} × {height} pixels");
        surface.Canvas.Clear(new SKColor(0xA8, 0x9E, 0x82));
        tiles.Draw(surface.Canvas, view);
        new EventPainter(surface.Canvas, view).Paint(content, problems, title, tiles.Attribution);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        var bytes = data.ToArray();
        await File.WriteAllBytesAsync(file, bytes, cancellationToken).ConfigureAwait(false);
        return bytes;
    }

    private static GeoRectangle EventBounds(EventContent content)
    {
        var bounds = new GeoRectangle();
        foreach (var (area, _) in content.Areas)
        {
            bounds.AddAll(area.Points);
            if (area.arPoint is { } spirit) bounds.AddAll(spirit.Points);
        }
        foreach (var business in content.Businesses) bounds.AddAll(business.Points);
        foreach (var sound in content.SoundAreas) bounds.AddAll(sound.Points);
        return bounds;
    }

    private static GeoRectangle AreaBounds(HuntArea area)
    {
        var bounds = new GeoRectangle();
        bounds.AddAll(area.Points);
        if (area.arPoint is { } spirit)
        {
            bounds.AddAll(spirit.Points);
            bounds.AddCircle(spirit.currentPosition, Math.Max(spirit.captureRange, (float)spirit.fallbackRadius));
        }
        foreach (var decoration in area.decorations) bounds.AddAll(decoration.Points);
        if (bounds.IsEmpty && area.Centre is { } centre) bounds.Add(centre);
        return bounds;
    }

    // The id names a file in the output folder, so it must not lead out of it; other ids get a plain name.
    private static string FileNameOf(HuntArea area, int index)
    {
        var id = area.LocationID;
        if (!string.IsNullOrEmpty(id) && id.Length <= 100 && id.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_')
            && id != "event")
            return id;
        return $"area-{index + 1}";
    }
}
