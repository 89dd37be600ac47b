namespace Wispwatch.Services.Tiles;

/// <summary>One named set of tiles the service offers, with what a client needs to know to fetch and show them.</summary>
public sealed class Tileset
{
    internal Tileset(string name, TileFormat format, int minZoom, int maxZoom, string description, TileRenderer renderer)
    {
        Name = name;
        Format = format;
        MinZoom = minZoom;
        MaxZoom = maxZoom;
        Description = description;
        Renderer = renderer;
    }

    /// <summary>The name in every address, e.g. "wispwatch" in /wispwatch/{z}/{x}/{y}.png.</summary>
    public string Name { get; }

    public TileFormat Format { get; }

    /// <summary>Lowest zoom served, inclusive.</summary>
    public int MinZoom { get; }

    /// <summary>Highest zoom served, inclusive; clients scale up the tiles of this zoom beyond it.</summary>
    public int MaxZoom { get; }

    public string Description { get; }

    /// <summary>The file extension of the tiles, without the dot: "png", "pngraw" or "mvt".</summary>
    public string Extension => Format switch
    {
        TileFormat.Png => "png",
        TileFormat.PngRaw => "pngraw",
        _ => "mvt",
    };

    /// <summary>The media type the tiles are served as.</summary>
    public string ContentType => Format == TileFormat.Mvt ? "application/x-protobuf" : "image/png";

    internal TileRenderer Renderer { get; }

    /// <summary>The tile address template relative to the service's base address, e.g. "wispwatch/{z}/{x}/{y}.png".</summary>
    public string RelativeTemplate => $"{Name}/{{z}}/{{x}}/{{y}}.{Extension}";
}
