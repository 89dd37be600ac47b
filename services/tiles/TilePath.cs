using System.Globalization;

namespace Wispwatch.Services.Tiles;

/// <summary>Reads a tile's address, /{tileset}/{z}/{x}/{y}.{extension}, straight from the request path without allocating.</summary>
internal static class TilePath
{
    /// <summary>
    /// The tileset and tile that <paramref name="path"/> names when it is a well-formed address of a tile the tileset
    /// has (right extension, digits only, inside the grid and the tileset's zooms); false for anything else, which the
    /// routes then answer with the reason.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<char> path, TileCatalog catalog, out Tileset tileset, out TileId tile)
    {
        tileset = null!;
        tile = default;
        if (path.Length < 2 || path[0] != '/')
            return false;
        path = path[1..];
        if (!Segment(ref path, out var name) || !Segment(ref path, out var zText) || !Segment(ref path, out var xText))
            return false;
        int dot = path.LastIndexOf('.');
        if (dot < 0 || path.IndexOf('/') >= 0)
            return false;
        if (catalog.Find(name) is not { } found || !path[(dot + 1)..].SequenceEqual(found.Extension))
            return false;
        if (!Number(zText, out long z) || !Number(xText, out long x) || !Number(path[..dot], out long y))
            return false;
        if (TileAddress.Check(z, x, y) is not null || z < found.MinZoom || z > found.MaxZoom)
            return false;
        tileset = found;
        tile = new TileId((int)z, (int)x, (int)y);
        return true;
    }

    /// <summary>Whole numbers as addresses write them: the digits 0-9 only, at most ten of them.</summary>
    public static bool Number(ReadOnlySpan<char> text, out long value)
    {
        value = 0;
        if (text.Length is 0 or > 10)
            return false;
        foreach (char c in text)
            if (c is < '0' or > '9')
                return false;
        return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }

    private static bool Segment(ref ReadOnlySpan<char> path, out ReadOnlySpan<char> segment)
    {
        int slash = path.IndexOf('/');
        segment = slash < 0 ? default : path[..slash];
        path = slash < 0 ? default : path[(slash + 1)..];
        return slash > 0;
    }
}
