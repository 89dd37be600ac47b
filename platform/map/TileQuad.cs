namespace Wispwatch.Platform.Map;

/// <summary>One pooled ground quad of the map showing one tile's picture.</summary>
internal sealed class TileQuad
{
    public required SceneObject Object { get; init; }
    public required MeshRenderer Renderer { get; init; }
    public required Material Material { get; init; }
    public bool Active;
}
