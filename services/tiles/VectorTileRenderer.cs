using NetTopologySuite.Features;
using NetTopologySuite.Geometries;
using NetTopologySuite.IO.VectorTiles;
using NetTopologySuite.IO.VectorTiles.Mapbox;
using Wispwatch.City;
using Wispwatch.Platform;

namespace Wispwatch.Services.Tiles;

/// <summary>
/// The city as vector tiles with four layers: "streets" (lines: name, kind, width, bridge), "buildings" (polygons:
/// height, name, id; from zoom 13), "water" (polygons: name) and "areas" (polygons: name, kind). Shapes are cut to the
/// tile with a small buffer so that lines and outlines continue cleanly into the neighbours.
/// </summary>
internal sealed class VectorTileRenderer : TileRenderer
{
    public const uint Extent = 4096;
    public const int BuildingsFromZoom = 13;
    public const int ResidentialFromZoom = 12;

    private static readonly GeometryFactory Factory = new();
    private readonly CityModel _model;
    private readonly Lazy<byte[]> _blank;

    public VectorTileRenderer(CityModel model)
    {
        _model = model;
        _blank = new Lazy<byte[]>(() => Write(new VectorTile { TileId = new NetTopologySuite.IO.VectorTiles.Tiles.Tile(0, 0, 0).Id }));
    }

    public override byte[] Blank => _blank.Value;

    public override bool HasContent(TileId tile) => TileAddress.BoundsOf(tile).Intersects(_model.DataBounds);

    public override byte[] Render(TileId tile)
    {
        var bounds = TileAddress.BoundsOf(tile);
        // A buffer of 1/64 of the tile on each side, so cut edges fall outside what a client draws.
        double bufferX = (bounds.East - bounds.West) / 64, bufferY = (bounds.North - bounds.South) / 64;
        var clipEnvelope = new Envelope(bounds.West - bufferX, bounds.East + bufferX, bounds.South - bufferY, bounds.North + bufferY);
        var clip = Factory.ToGeometry(clipEnvelope);
        // At the shallowest zooms the buffer reaches past the antimeridian; the city's data never does.
        var query = GeoBounds.FromEnvelope(clipEnvelope.Intersection(new Envelope(-180, 180, -90, 90)));

        var vt = new VectorTile { TileId = new NetTopologySuite.IO.VectorTiles.Tiles.Tile(tile.X, tile.Y, tile.Z).Id };
        var streets = new Layer { Name = "streets" };
        foreach (var s in _model.StreetsIn(query))
        {
            if (tile.Z < ResidentialFromZoom && s.Kind is StreetKind.Residential or StreetKind.Footway)
                continue;
            var attributes = new AttributesTable
            {
                { "name", s.Name },
                { "kind", KindName(s.Kind) },
                { "width", s.WidthMetres },
            };
            if (s.IsBridge)
                attributes.Add("bridge", true);
            Add(streets, s.Line, attributes, clip, clipEnvelope);
        }

        var water = new Layer { Name = "water" };
        foreach (var w in _model.WatersIn(query))
            Add(water, w.Shape, new AttributesTable { { "name", w.Name } }, clip, clipEnvelope);

        var areas = new Layer { Name = "areas" };
        foreach (var a in _model.AreasIn(query))
            Add(areas, a.Shape, new AttributesTable { { "name", a.Name }, { "kind", a.Kind.ToString().ToLowerInvariant() } }, clip, clipEnvelope);

        var buildings = new Layer { Name = "buildings" };
        if (tile.Z >= BuildingsFromZoom)
        {
            foreach (var b in _model.BuildingsIn(query))
            {
                var attributes = new AttributesTable { { "height", b.HeightMetres } };
                if (b.Name is not null) attributes.Add("name", b.Name);
                if (b.Id is not null) attributes.Add("id", b.Id);
                Add(buildings, b.Footprint, attributes, clip, clipEnvelope);
            }
        }

        foreach (var layer in new[] { water, areas, buildings, streets })
            if (layer.Features.Count > 0)
                vt.Layers.Add(layer);
        return Write(vt);
    }

    public static string KindName(StreetKind kind) => kind.ToString().ToLowerInvariant();

    private static void Add(Layer layer, Geometry geometry, AttributesTable attributes, Geometry clip, Envelope clipEnvelope)
    {
        var shape = clipEnvelope.Contains(geometry.EnvelopeInternal) ? geometry : geometry.Intersection(clip);
        if (shape.IsEmpty)
            return;
        layer.Features.Add(new Feature(shape, attributes));
    }

    private static byte[] Write(VectorTile tile)
    {
        using var stream = new MemoryStream();
        // No attribute is taken as the feature's numeric id: the buildings' "id" is text and stays an ordinary property.
        tile.Write(stream, minLinealExtent: 1, minPolygonalExtent: 2, extent: Extent, idAttributeName: "\u0000");
        return stream.ToArray();
    }
}
