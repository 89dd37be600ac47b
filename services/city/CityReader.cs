/*
 * Turns a city configuration and the GeoJSON map it names into a finished CityModel. Read takes
 * the name, centre, region and map file name from the configuration, checks them, centres a
 * LocalFrame on the city and passes everything to ReadMap. ReadMap sorts the map's features by
 * kind into streets, areas, water and buildings, with small helpers reading attributes and
 * converting degrees to the frame's metres. Nothing is kept between calls; CityModel.Open does the
 * sharing, and it forgets a failed read only when that read throws CityDataException, so the
 * handlers here translate exceptions to that type.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using NetTopologySuite.Features;
using NetTopologySuite.Geometries;
using NetTopologySuite.IO.Converters;

namespace Wispwatch.City;

/// <summary>Reads the city configuration and its GeoJSON into a <see cref="CityModel"/>.</summary>
internal static class CityReader
{
    /// <summary>
    /// Expects a full path, as both callers in CityModel pass, because the map file is looked for
    /// in the folder part of it.
    /// </summary>
    public static CityModel Read(string configPath)
    {
        string configText = ReadText(configPath);
        string name, mapData;
        double lat, lng;
        CityRegion region;
        try
        {
            // The document is disposed at the end of this block, so plain strings and numbers are
            // taken out of it here and no JSON element is kept.
            using var doc = JsonDocument.Parse(configText);
            var root = doc.RootElement;
            name = root.GetProperty("name").GetString() ?? throw new FormatException("\"name\" is null");
            var centre = root.GetProperty("centre");
            lat = centre.GetProperty("lat").GetDouble();
            lng = centre.GetProperty("lng").GetDouble();
            var r = root.GetProperty("region");
            var sw = r.GetProperty("southWest");
            var ne = r.GetProperty("northEast");
            // Corners go in as longitude then latitude, south-west before north-east, the reverse
            // of the latitude-first order LocalFrame takes below.
            region = new CityRegion(
                new GeoBounds(sw.GetProperty("lng").GetDouble(), sw.GetProperty("lat").GetDouble(),
                              ne.GetProperty("lng").GetDouble(), ne.GetProperty("lat").GetDouble()),
                r.GetProperty("southNorthMetres").GetDouble(),
                r.GetProperty("westEastMetres").GetDouble());
            mapData = root.GetProperty("mapData").GetString() ?? throw new FormatException("\"mapData\" is null");
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or ArgumentOutOfRangeException)
        {
            throw new CityDataException($"city configuration \"{configPath}\" is not usable: {e.Message}", e);
        }

        // The test is written as a negated "inside" so that NaN, which fails every comparison, is
        // refused too. The poles are excluded, while both -180 and 180 are accepted.
        if (!(lat > -90 && lat < 90 && lng >= -180 && lng <= 180))
            throw new CityDataException($"city configuration \"{configPath}\": centre {lat}, {lng} is not a place on Earth");
        // The map data's name comes from a file: it may name a file beside the configuration, nothing elsewhere.
        if (mapData.Length == 0 || mapData != Path.GetFileName(mapData))
            throw new CityDataException($"city configuration \"{configPath}\": mapData \"{mapData}\" must be a file name beside it");

        var frame = new LocalFrame(lat, lng);
        var geoPath = Path.Combine(Path.GetDirectoryName(configPath)!, mapData);
        return ReadMap(geoPath, ReadText(geoPath), name, lat, lng, region, frame);
    }

    private static CityModel ReadMap(string path, string json, string name, double lat, double lng, CityRegion region, LocalFrame frame)
    {
        FeatureCollection features;
        try
        {
            var options = new JsonSerializerOptions();
            options.Converters.Add(new GeoJsonConverterFactory());
            features = JsonSerializer.Deserialize<FeatureCollection>(json, options)
                       ?? throw new FormatException("the file holds null");
        }
        catch (Exception e) when (e is JsonException or FormatException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            throw new CityDataException($"city map \"{path}\" is not GeoJSON: {e.Message}", e);
        }

        var waters = new List<CityWater>();
        var areas = new List<CityArea>();
        var streets = new List<CityStreet>();
        // Footprints wait here because a building's ground height needs the terrain, which needs
        // all the water first. The index is kept so that a later error can still name the feature.
        var footprints = new List<(IFeature Feature, Polygon Shape, int Index)>();
        var envelope = new Envelope();
        for (int i = 0; i < features.Count; i++)
        {
            var f = features[i];
            if (f.Geometry is null)
                continue;
            // Grows for every feature that has a geometry, even one the switch below ignores, so
            // the model's DataBounds can reach past what is drawn.
            envelope.ExpandToInclude(f.Geometry.EnvelopeInternal);
            string? kind = Text(f, "kind");
            try
            {
                // Kind and geometry type must both match: a "park" given as a line, or an unknown
                // kind, matches no case and is passed over without an error.
                switch (kind, f.Geometry)
                {
                    case ("river", Polygon p):
                        waters.Add(new CityWater(Text(f, "name") ?? "", Number(f, "width") ?? 0, p, Ring(frame, p)));
                        break;
                    case ("park" or "square" or "cemetery", Polygon p):
                        areas.Add(new CityArea(Text(f, "name") ?? "", AreaKindOf(kind), p, Ring(frame, p)));
                        break;
                    case ("primary" or "secondary" or "residential" or "footway", LineString l):
                        // A missing or null width falls back to the default for the street's kind,
                        // so a "residential" street without one is 8 m wide. A width that is given
                        // but is zero or negative is an error.
                        var width = Number(f, "width") ?? DefaultWidth(StreetKindOf(kind));
                        if (!(width > 0))
                            throw new FormatException($"width {width} is not a positive number of metres");
                        // Exists is asked first because Flag reads the attribute without checking
                        // that it is there.
                        streets.Add(new CityStreet(Text(f, "name") ?? "", StreetKindOf(kind), width,
                            f.Attributes?.Exists("bridge") == true && Flag(f, "bridge"), l, LinePath(frame, l.Coordinates)));
                        break;
                    case ("building", Polygon p):
                        footprints.Add((f, p, i));
                        break;
                }
            }
            catch (FormatException e)
            {
                throw new CityDataException($"city map \"{path}\": feature {i} ({kind}) {e.Message}", e);
            }
        }

        // The envelope is still null when no feature had a geometry with any coordinates, so an
        // empty collection ends here.
        if (envelope.IsNull)
            throw new CityDataException($"city map \"{path}\" holds no features");

        // Buildings stand on the terrain, which follows the river: the water comes first.
        var terrain = new TerrainModel(frame, waters.Select(w => w.OutlineMetres).ToList());
        var buildings = new List<CityBuilding>(footprints.Count);
        foreach (var (f, p, i) in footprints)
        {
            double? height;
            try
            {
                height = Number(f, "height");
            }
            catch (FormatException e)
            {
                throw new CityDataException($"city map \"{path}\": building feature {i} {e.Message}", e);
            }

            // The pattern refuses a missing height (null) as well as zero, negative numbers and
            // NaN.
            if (height is not > 0)
                throw new CityDataException($"city map \"{path}\": building feature {i} has no positive height");
            var outline = Ring(frame, p);
            // The starting value never survives, since Ring returns at least three corners.
            // Corners at 12, 10.5 and 11 m give a ground of 10.5.
            double ground = double.MaxValue;
            foreach (var corner in outline)
                ground = Math.Min(ground, terrain.HeightAt(corner.X, corner.Y));
            buildings.Add(new CityBuilding(Text(f, "id"), Text(f, "name"), p, height.Value, outline, ground));
        }

        return new CityModel(name, lat, lng, region, frame, terrain, buildings, streets, areas, waters, GeoBounds.FromEnvelope(envelope));
    }

    private static string ReadText(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CityDataException($"city file \"{path}\" cannot be read: {e.Message}", e);
        }
    }

    /// <summary>
    /// An absent attribute gives null, but one present with a null value gives an empty string,
    /// because Convert.ToString turns null into that. Numbers are written the same way whatever the
    /// machine's culture.
    /// </summary>
    private static string? Text(IFeature f, string key) =>
        f.Attributes is { } a && a.Exists(key) ? Convert.ToString(Unwrap(a[key]), CultureInfo.InvariantCulture) : null;

    /// <summary>
    /// Gives null when the attribute is absent or null, leaving the caller to choose a default or
    /// refuse. The string and bool arms must stay above IConvertible, which both types implement:
    /// otherwise the text "14" would pass as 14 and true as 1.
    /// </summary>
    private static double? Number(IFeature f, string key)
    {
        if (f.Attributes is not { } a || !a.Exists(key))
            return null;
        return Unwrap(a[key]) switch
        {
            null => null,
            double d => d,
            string s => throw new FormatException($"\"{key}\" is the text \"{s}\", not a number"),
            bool => throw new FormatException($"\"{key}\" is not a number"),
            IConvertible c => c.ToDouble(CultureInfo.InvariantCulture),
            var other => throw new FormatException($"\"{key}\" is {other}, not a number"),
        };
    }

    /// <summary>
    /// Only a real true counts; the text "true" or the number 1 gives false.
    /// </summary>
    private static bool Flag(IFeature f, string key) => Unwrap(f.Attributes[key]) is true;

    // The reader may hand values over as raw JSON elements; the model holds plain values.
    private static object? Unwrap(object? value) => value is JsonElement e
        ? e.ValueKind switch
        {
            JsonValueKind.String => e.GetString(),
            JsonValueKind.Number => e.GetDouble(),
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.Null or JsonValueKind.Undefined => null,
            _ => e.GetRawText(),
        }
        : value;

    /// <summary>
    /// The last arm takes whatever is left, which is only "cemetery" given the case that calls
    /// this. A kind added to that case needs its own arm here.
    /// </summary>
    private static AreaKind AreaKindOf(string? kind) => kind switch
    {
        "park" => AreaKind.Park,
        "square" => AreaKind.Square,
        _ => AreaKind.Cemetery,
    };

    private static StreetKind StreetKindOf(string? kind) => kind switch
    {
        "primary" => StreetKind.Primary,
        "secondary" => StreetKind.Secondary,
        "residential" => StreetKind.Residential,
        _ => StreetKind.Footway,
    };

    private static double DefaultWidth(StreetKind kind) => kind switch
    {
        StreetKind.Primary => 14,
        StreetKind.Secondary => 11,
        StreetKind.Residential => 8,
        _ => 3,
    };

    /// <summary>
    /// GeoJSON coordinates hold longitude in X and latitude in Y, while ToVector takes latitude
    /// first, hence the swap. Points keep their order, and none are dropped.
    /// </summary>
    private static IReadOnlyList<Vector2> LinePath(LocalFrame frame, Coordinate[] coordinates)
    {
        var points = new Vector2[coordinates.Length];
        for (int i = 0; i < coordinates.Length; i++)
            points[i] = frame.ToVector(coordinates[i].Y, coordinates[i].X);
        return points;
    }

    /// <summary>
    /// Gives the outer ring only; holes stay in the polygon itself. The result has at least three
    /// points, runs counter-clockwise and does not repeat its first point.
    /// </summary>
    private static IReadOnlyList<Vector2> Ring(LocalFrame frame, Polygon polygon)
    {
        var coordinates = polygon.ExteriorRing.Coordinates;
        int n = coordinates.Length;
        // A square usually arrives as five coordinates, the last equal to the first, and leaves as
        // four.
        if (n > 1 && coordinates[0].Equals2D(coordinates[n - 1]))
            n--;
        // The message has no subject because the caller puts the feature's number and kind in
        // front of it.
        if (n < 3)
            throw new FormatException("has a ring of fewer than three corners");
        var points = new Vector2[n];
        double twiceArea = 0;
        for (int i = 0; i < n; i++)
            points[i] = frame.ToVector(coordinates[i].Y, coordinates[i].X);
        for (int i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            // Shoelace sum, positive for a counter-clockwise ring; the modulo above joins the last
            // corner to the first. The corners (0,0), (0,10), (10,10), (10,0) add up to -200,
            // twice the area with a minus sign, so that ring is clockwise. Casting to double first
            // keeps float rounding out of the products.
            twiceArea += (double)a.X * b.Y - (double)b.X * a.Y;
        }

        // Reversing turns a clockwise ring round. A sum of exactly zero has no direction, and such
        // a ring keeps the order it was read in.
        if (twiceArea < 0)
            Array.Reverse(points);
        return points;
    }
}
