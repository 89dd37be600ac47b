namespace Wispwatch.Platform;

/// <summary>What a tileset's tiles hold.</summary>
public enum MapTileKind
{
    /// <summary>Pictures of the map (PNG or JPEG) drawn as the map.</summary>
    Raster,
    /// <summary>Ground heights encoded in RGB: height = −10000 + (R·65536 + G·256 + B) × 0.1 metres.</summary>
    TerrainRgb,
    /// <summary>Vector tiles of streets and features (stored and served, not drawn).</summary>
    Vector,
}
