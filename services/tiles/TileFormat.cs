namespace Wispwatch.Services.Tiles;

/// <summary>What a tileset's tiles are.</summary>
public enum TileFormat
{
    /// <summary>A 256-pixel PNG picture to look at.</summary>
    Png,

    /// <summary>A 256-pixel PNG whose colours are numbers (terrain heights, see <see cref="TerrainRgb"/>): never resampled or lit.</summary>
    PngRaw,

    /// <summary>Vector tiles (protocol-buffer features, extent 4096).</summary>
    Mvt,
}
