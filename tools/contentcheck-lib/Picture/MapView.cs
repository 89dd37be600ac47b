using LocationTriggering;
using Wispwatch.Platform;

namespace Wispwatch.Tools.ContentCheck.Picture;

/// <summary>
/// A rectangle of the Web Mercator world at one whole zoom, as a picture: pixel (0, 0) is the top-left corner, x grows
/// east and y south, one pixel per world pixel of the zoom (a tile is 256 pixels).
/// </summary>
internal sealed class MapView
{
    private MapView(int zoom, double left, double top, int width, int height)
    {
        Zoom = zoom;
        Left = left;
        Top = top;
        Width = width;
        Height = height;
    }

    /// <summary>The tile zoom the picture is drawn at.</summary>
    public int Zoom { get; }

    /// <summary>The world pixel of the picture's left edge at <see cref="Zoom"/>.</summary>
    public double Left { get; }

    /// <summary>The world pixel of the picture's top edge at <see cref="Zoom"/>.</summary>
    public double Top { get; }

    /// <summary>Picture size in pixels.</summary>
    public int Width { get; }

    /// <summary>Picture size in pixels.</summary>
    public int Height { get; }

    /// <summary>
    /// The view of <paramref name="bounds"/> with <paramref name="marginPixels"/> around it at the highest zoom from
    /// <paramref name="minZoom"/> to <paramref name="maxZoom"/> at which it fits in <paramref name="maxPixels"/> on each
    /// side (the lowest zoom when none does), widened to at least <paramref name="minPixels"/> on each side.
    /// </summary>
    public static MapView Fit(GeoRectangle bounds, int minZoom, int maxZoom, int maxPixels, int minPixels, int marginPixels)
    {
        int zoom = minZoom;
        for (int z = maxZoom; z >= minZoom; z--)
        {
            var (w, h) = SizeAt(bounds, z);
            if (w + 2 * marginPixels <= maxPixels && h + 2 * marginPixels <= maxPixels)
            {
                zoom = z;
                break;
            }
        }
        var (x0, y0) = WebMercator.ToPixels(new LatLng(bounds.North, bounds.West), zoom);
        var (x1, y1) = WebMercator.ToPixels(new LatLng(bounds.South, bounds.East), zoom);
        double width = Math.Max(x1 - x0 + 2 * marginPixels, minPixels);
        double height = Math.Max(y1 - y0 + 2 * marginPixels, minPixels);
        double centreX = (x0 + x1) / 2, centreY = (y0 + y1) / 2;
        return new MapView(zoom, Math.Floor(centreX - width / 2), Math.Floor(centreY - height / 2), (int)Math.Ceiling(width), (int)Math.Ceiling(height));
    }

    private static (double Width, double Height) SizeAt(GeoRectangle bounds, int zoom)
    {
        var (x0, y0) = WebMercator.ToPixels(new LatLng(bounds.North, bounds.West), zoom);
        var (x1, y1) = WebMercator.ToPixels(new LatLng(bounds.South, bounds.East), zoom);
        return (x1 - x0, y1 - y0);
    }

    /// <summary>The picture pixel of a coordinate (may lie outside the picture).</summary>
    public (float X, float Y) ToPixel(double latitude, double longitude)
    {
        var (x, y) = WebMercator.ToPixels(new LatLng(latitude, longitude), Zoom);
        return ((float)(x - Left), (float)(y - Top));
    }

    /// <summary>The picture pixel of a coordinate (may lie outside the picture).</summary>
    public (float X, float Y) ToPixel(MapCoordinate point) => ToPixel(point.Latitude, point.Longitude);

    /// <summary>How many picture pixels <paramref name="metres"/> on the ground span at <paramref name="latitude"/>.</summary>
    public float PixelsOf(double metres, double latitude)
    {
        double worldPixels = WebMercator.TileSize * Math.Pow(2, Zoom);
        double mercatorMetresPerPixel = 2 * WebMercator.HalfCircumference / worldPixels;
        return (float)(metres / (mercatorMetresPerPixel * WebMercator.GroundMetresPerMercatorMetre(latitude)));
    }

    /// <summary>The tiles that cover the picture, row by row.</summary>
    public IEnumerable<TileId> Tiles()
    {
        int n = 1 << Zoom;
        int firstX = (int)Math.Floor(Left / WebMercator.TileSize), lastX = (int)Math.Floor((Left + Width - 1) / WebMercator.TileSize);
        int firstY = (int)Math.Floor(Top / WebMercator.TileSize), lastY = (int)Math.Floor((Top + Height - 1) / WebMercator.TileSize);
        for (int y = Math.Max(firstY, 0); y <= Math.Min(lastY, n - 1); y++)
            for (int x = Math.Max(firstX, 0); x <= Math.Min(lastX, n - 1); x++)
                yield return new TileId(Zoom, x, y);
    }

    /// <summary>Where a tile's top-left corner falls in the picture.</summary>
    public (float X, float Y) CornerOf(TileId tile) =>
        ((float)(tile.X * WebMercator.TileSize - Left), (float)(tile.Y * WebMercator.TileSize - Top));
}
