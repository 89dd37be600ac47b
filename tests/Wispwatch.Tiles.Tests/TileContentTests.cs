/*
 * Draws tiles through one shared TileCatalog, decodes them with independent readers and compares
 * the result with the city model. Vector tiles are checked by street names and attributes, terrain
 * tiles by heights at single pixels, and picture tiles by exact bytes or colours. Places supplies
 * most of the tile addresses, and Names works out from the model which streets a vector tile
 * should hold.
 */
using NetTopologySuite.Geometries;
using NetTopologySuite.IO.VectorTiles.Mapbox;
using SkiaSharp;
using Wispwatch.City;
using Wispwatch.Services.Tiles;

namespace Wispwatch.Tiles.Tests;

/// <summary>What the tiles hold, checked against the city model they are drawn from.</summary>
public sealed class TileContentTests
{
    private static readonly CityModel City = CityModel.OpenDefault();
    /// <summary>
    /// Shared by the tests, so a tile may come from its cache of up to 16 MB when it has been asked
    /// for before.
    /// </summary>
    private static readonly TileCatalog Catalog = new(City, 16 * 1024 * 1024);

    [Theory]
    [InlineData(16)]
    [InlineData(14)]
    [InlineData(11)]
    public void A_vector_tile_holds_the_streets_of_its_area_with_their_names_kinds_and_widths(int z)
    {
        var tile = Places.MarketSquare(z);
        var bytes = Catalog.Get(Catalog.Find(TileCatalog.Streets)!, tile).Bytes;
        // The reader needs the tile's address to turn positions on the tile's own grid back into
        // degrees.
        var decoded = new MapboxTileReader().Read(new MemoryStream(bytes), new NetTopologySuite.IO.VectorTiles.Tiles.Tile(tile.X, tile.Y, tile.Z));
        var streets = decoded.Layers.Single(l => l.Name == "streets").Features;

        // Two sets enclose the right answer: streets touching the exact bounds must be there, and
        // streets within a thirty-second of the tile's width around it, 128 steps of a 4096 grid,
        // may be there.
        var bounds = TileAddress.BoundsOf(tile);
        var inside = Names(bounds, 0, z);
        // Lines are cut a little outside the tile, so streets just beside it may come along; none from further away.
        var near = Names(bounds, (bounds.East - bounds.West) / 32, z);
        var got = streets.Select(f => (string)f.Attributes["name"]).ToHashSet();
        Assert.Contains("High Street", inside);
        Assert.Superset(inside, got);
        // Subset takes the permitted names first, then the names found.
        Assert.Subset(near, got);
        var high = streets.First(f => (string)f.Attributes["name"] == "High Street");
        Assert.Equal("primary", high.Attributes["kind"]);
        Assert.Equal(14.0, Convert.ToDouble(high.Attributes["width"]));
        // Decoded back to degrees, the line still runs where the street does (to within a pixel of the 4096 grid).
        var street = City.Streets.First(s => s.Name == "High Street");
        // Both sides are in degrees; the limit is a thousandth of the tile's width, about four
        // steps of the 4096 grid.
        Assert.True(high.Geometry.Distance(street.Line) < (TileAddress.BoundsOf(tile).East - TileAddress.BoundsOf(tile).West) / 1000);
        // Buildings are expected at zooms 16 and 14 and must be missing at 11.
        Assert.Equal(z >= 13, decoded.Layers.Any(l => l.Name == "buildings"));
    }

    /// <summary>
    /// Gives the names of streets whose line touches the bounds widened by grow degrees. Below
    /// ResidentialFromZoom only primary and secondary streets count, so the expected set shrinks
    /// with the zoom.
    /// </summary>
    private static HashSet<string> Names(GeoBounds bounds, double grow, int z)
    {
        var box = new GeometryFactory().ToGeometry(bounds.Expand(grow).ToEnvelope());
        return City.StreetsIn(bounds.Expand(grow))
            .Where(s => s.Line.Intersects(box) && (z >= VectorTileRenderer.ResidentialFromZoom || s.Kind is StreetKind.Primary or StreetKind.Secondary))
            .Select(s => s.Name).ToHashSet();
    }

    [Theory]
    [InlineData(15)]
    [InlineData(12)]
    [InlineData(9)]
    public void A_terrain_tile_decodes_to_the_model_heights_at_its_pixel_centres(int z)
    {
        var tile = Places.MarketSquare(z);
        var bytes = Catalog.Get(Catalog.Find(TileCatalog.Terrain)!, tile).Bytes;
        using var bitmap = SKBitmap.Decode(bytes);
        double lowest = double.MaxValue, highest = double.MinValue;
        foreach (var (px, py) in new[] { (0, 0), (255, 0), (0, 255), (255, 255), (128, 64), (17, 203), (200, 100) })
        {
            var colour = bitmap.GetPixel(px, py);
            double height = TerrainRgb.Decode(colour.Red, colour.Green, colour.Blue);
            double scale = 256.0 * (1 << z);
            // Adding 0.5 takes the middle of the pixel rather than its corner: pixel 255 lies
            // 255.5/256 of the way across the tile. Leaving it out would compare heights half a
            // pixel apart, which shows most at low zooms.
            var at = WebMercator.FromUnit((tile.X * 256 + px + 0.5) / scale, (tile.Y * 256 + py + 0.5) / scale);
            // Heights are stored in steps of 0.1 m, so rounding may cost 0.05 m; the extra 0.001
            // allows for floating-point error.
            Assert.Equal(City.Terrain.HeightAtGeo(at.Latitude, at.Longitude), height, 0.051);
            lowest = Math.Min(lowest, height);
            highest = Math.Max(highest, height);
        }

        // A renderer giving one constant height might pass on level ground, so the samples must
        // also differ.
        Assert.True(highest - lowest > 0.5, "the tile shows hills, not a flat plain");
    }

    [Theory]
    [InlineData(16, 0)]
    [InlineData(16, 1)]
    [InlineData(13, 3)]
    [InlineData(9, 2)]
    public void Blank_aerial_tiles_are_exactly_what_drawing_the_empty_moor_gives_so_they_join_the_town_seamlessly(int z, int step)
    {
        var imagery = Catalog.Find(TileCatalog.Imagery)!;
        var sea = Places.Sea(z);
        // Moves the tile east and south by different amounts, so the result does not hang on one
        // address.
        var tile = new TileId(z, sea.X + step, sea.Y + step * 2);

        Assert.False(imagery.Renderer.HasContent(tile));
        // Render is called directly on the renderer, past the catalog, and must give the same
        // bytes as the catalog gives for a tile without content.
        Assert.Equal(imagery.Renderer.Render(tile), Catalog.Get(imagery, tile).Bytes);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(118.35)]
    [InlineData(-10000.0)]
    [InlineData(8848.9)]
    public void Terrain_colours_round_trip_to_a_tenth_of_a_metre(double metres)
    {
        // 118.35 lies halfway between two steps of 0.1 m, the largest rounding error there can be.
        var (r, g, b) = TerrainRgb.Encode(metres);
        Assert.Equal(metres, TerrainRgb.Decode(r, g, b), 0.051);
    }

    [Fact]
    public void A_street_zoom_tile_of_the_game_style_shows_streets_buildings_and_water_in_their_colours()
    {
        // The tile where Bridge Street crosses the river.
        var tile = WebMercator.TileAt(new LatLng(54.10255, -2.55935), 17);
        using var bitmap = SKBitmap.Decode(Catalog.Get(Catalog.Find(TileCatalog.GameStyle)!, tile).Bytes);
        var colours = new HashSet<SKColor>();
        // Looks at every second pixel both ways, 16,384 of the 65,536.
        for (int y = 0; y < 256; y += 2)
        for (int x = 0; x < 256; x += 2)
            colours.Add(bitmap.GetPixel(x, y));

        // Colours must match exactly. Smoothed edges give blended colours, so each kind needs at
        // least one sampled pixel that it covers fully.
        Assert.Contains(new SKColor(0x5A, 0x8E, 0xBC), colours); // water
        Assert.Contains(new SKColor(0xFB, 0xEA, 0xBE), colours); // a secondary street
        Assert.Contains(new SKColor(0x7C, 0x6A, 0x55), colours); // buildings
        Assert.Contains(new SKColor(0x35, 0x29, 0x1E), colours); // words
    }
}
