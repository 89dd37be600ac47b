/*
 * Turns a city configuration and the GeoJSON files it names into one finished CityModel, without
 * caching anything itself. Read goes through the map files one by one and ReadMap sorts each
 * feature into a shared Parts accumulator. Only after the last file are the terrain built from the
 * rivers and the buildings placed on it, so that order must stay. Helpers report a bad feature
 * with a FormatException, which ReadMap turns into a CityDataException naming the file and
 * feature. CityModel.Open drops its cached entry only for that exception type.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using NetTopologySuite.Features;
using NetTopologySuite.Geometries;
using NetTopologySuite.IO.Converters;

namespace Wispwatch.City;

/// <summary>
/// Reads the city configuration and its GeoJSON into a <see cref="CityModel"/>. The GeoJSON is either the city's own
/// (every feature has a "kind") or as GDAL's OpenStreetMap driver writes it (the "lines" and "multipolygons" layers, the
/// kind in the tags); a feature of a kind it does not know is counted, never dropped in silence.
/// </summary>
internal static class CityReader
{
    /// <summary>A building's storey, metres, for a height given in levels.</summary>
    public const double LevelMetres = 3.0;

    /// <summary>Storeys of a building whose tags give neither height nor levels.</summary>
    public const double DefaultLevels = 2;

    /// <summary>
    /// Builds geometries whose coordinates are metres of the local frame. Shapes that go into the
    /// model are made with the input line's own factory instead, because they are in degrees.
    /// </summary>
    private static readonly GeometryFactory Metric = new();

    public static CityModel Read(string configPath)
    {
        var config = CityConfig.Parse(configPath, ReadText(configPath));
        var frame = new LocalFrame(config.CentreLatitude, config.CentreLongitude);
        var parts = new Parts(frame);
        foreach (var file in config.MapDataFiles)
        {
            // Map names are resolved against the configuration's folder, not the working folder.
            var geoPath = Path.Combine(Path.GetDirectoryName(configPath)!, file);
            ReadMap(geoPath, ReadText(geoPath), parts);
        }

        // The envelope stays null when every feature was skipped, so a map holding only unknown
        // kinds ends here too, not just an empty one.
        if (parts.Envelope.IsNull)
            throw new CityDataException(config.MapDataFiles.Count == 1
                ? $"city map \"{Path.Combine(Path.GetDirectoryName(configPath)!, config.MapDataFiles[0])}\" holds no features"
                : $"the city maps of \"{configPath}\" hold no features");

        // Buildings stand on the terrain, which follows the rivers: the water comes first.
        var terrain = new TerrainModel(frame, parts.Rivers);
        var buildings = new List<CityBuilding>(parts.Footprints.Count);
        foreach (var (p, height, id, name) in parts.Footprints)
        {
            var outline = Ring(frame, p);
            // The ground is the lowest terrain height under any corner, so on a slope no corner of
            // the base hangs in the air. Ring guarantees at least three corners, so the starting
            // value never survives.
            double ground = double.MaxValue;
            foreach (var corner in outline)
                ground = Math.Min(ground, terrain.HeightAt(corner.X, corner.Y));
            buildings.Add(new CityBuilding(id, name, p, height, outline, ground));
        }

        // Equal counts are ordered by label, which keeps the result independent of dictionary
        // order. UnknownKindsReport shows just the first eight, so the order decides which kinds
        // are seen.
        var unknown = parts.Unknown.OrderByDescending(u => u.Value).ThenBy(u => u.Key, StringComparer.Ordinal)
            .Select(u => new KeyValuePair<string, int>(u.Key, u.Value)).ToList();
        return new CityModel(config.Name, config.CentreLatitude, config.CentreLongitude, config.Region, frame, terrain, buildings,
            parts.Streets, parts.Areas, parts.Waters, GeoBounds.FromEnvelope(parts.Envelope))
        {
            Credit = config.Credit,
            UnknownKinds = unknown,
        };
    }

    /// <summary>What the map files add up to while they are read.</summary>
    private sealed class Parts(LocalFrame frame)
    {
        public LocalFrame Frame { get; } = frame;
        public List<CityWater> Waters { get; } = new();
        public List<IReadOnlyList<Vector2>> Rivers { get; } = new();
        public List<CityArea> Areas { get; } = new();
        public List<CityStreet> Streets { get; } = new();
        /// <summary>
        /// Held back as raw footprints because a CityBuilding needs its ground height, and a river
        /// that shapes the terrain may come later in the same file or in another one.
        /// </summary>
        public List<(Polygon Shape, double Height, string? Id, string? Name)> Footprints { get; } = new();
        public Dictionary<string, int> Unknown { get; } = new(StringComparer.Ordinal);
        /// <summary>
        /// Starts out null and grows with each feature taken into the model, in degrees.
        /// </summary>
        public Envelope Envelope { get; } = new();
    }

    private static void ReadMap(string path, string json, Parts parts)
    {
        FeatureCollection features;
        try
        {
            var options = new JsonSerializerOptions();
            options.Converters.Add(new GeoJsonConverterFactory());
            // A file containing just the JSON literal null deserialises to null; throwing here
            // sends it through the same handler as malformed JSON.
            features = JsonSerializer.Deserialize<FeatureCollection>(json, options)
                       ?? throw new FormatException("the file holds null");
        }
        catch (Exception e) when (e is JsonException or FormatException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            throw new CityDataException($"city map \"{path}\" is not GeoJSON: {e.Message}", e);
        }

        var frame = parts.Frame;
        for (int i = 0; i < features.Count; i++)
        {
            var f = features[i];
            if (f.Geometry is null)
                continue;
            string? demoKind = Text(f, "kind");
            bool isLine = f.Geometry is LineString or MultiLineString, isPoint = f.Geometry is Point or MultiPoint;
            // The choice is made per feature: one with a "kind" leaves tags null, and every later
            // test of tags == null means the city's own format.
            OsmTags? tags = demoKind == null ? OsmTags.From(key => Text(f, key), f.Attributes?.GetNames() ?? []) : null;
            var kind = tags == null ? FeatureKind.OfDemoKind(demoKind!, isLine) : FeatureKind.OfOsm(tags, isLine, isPoint);
            string name = Text(f, "name") ?? "";
            try
            {
                switch (kind.Class)
                {
                    case FeatureClass.Unknown:
                        parts.Unknown[kind.Label] = parts.Unknown.GetValueOrDefault(kind.Label) + 1;
                        // Leaves before the envelope is widened, so unknown features are counted
                        // but do not stretch DataBounds.
                        continue;
                    case FeatureClass.River when isLine:
                        // Only tagged features get here, since OfDemoKind accepts "river" for
                        // non-lines alone. A canal without a width gets 10 m, which Banks spreads
                        // as 5 m to each side.
                        var riverWidth = tags?.Metres("width") ?? FeatureKind.RiverWidth(tags?["waterway"]);
                        foreach (var line in Lines(f.Geometry))
                            foreach (var p in Banks(frame, line, riverWidth))
                                AddWater(parts, name, riverWidth, p, river: true);
                        break;
                    case FeatureClass.River or FeatureClass.Water:
                        foreach (var p in Polygons(f.Geometry))
                            AddWater(parts, name, Number(f, "width") ?? 0, p, river: kind.Class == FeatureClass.River);
                        break;
                    case FeatureClass.Area:
                        foreach (var p in Polygons(f.Geometry))
                            parts.Areas.Add(new CityArea(name, kind.Area, p, Ring(frame, p)));
                        break;
                    case FeatureClass.Street:
                        var width = (tags == null ? Number(f, "width") : tags.Metres("width")) ?? DefaultWidth(kind.Street);
                        // Written as a negation so that NaN is refused along with zero and
                        // negative widths.
                        if (!(width > 0))
                            throw new FormatException($"width {width} is not a positive number of metres");
                        // In the city's own format only a JSON true marks a bridge; the text "yes"
                        // does not. The Exists test must come first because Flag reads the
                        // attribute unguarded.
                        bool bridge = tags == null ? f.Attributes?.Exists("bridge") == true && Flag(f, "bridge") : tags.Has("bridge");
                        foreach (var l in Lines(f.Geometry))
                            parts.Streets.Add(new CityStreet(name, kind.Street, width, bridge, l, LinePath(frame, l.Coordinates)));
                        break;
                    case FeatureClass.Building:
                        var height = tags == null ? DemoHeight(f) : OsmHeight(tags);
                        var id = tags == null ? Text(f, "id") : Text(f, "osm_way_id") ?? Text(f, "osm_id");
                        foreach (var p in Polygons(f.Geometry))
                        {
                            // The result is discarded: this call only checks the ring. Read calls
                            // Ring again outside any handler, where a failure would carry no file
                            // or feature number.
                            Ring(frame, p);
                            parts.Footprints.Add((p, height, id, Text(f, "name")));
                        }
                        break;
                }
            }
            catch (FormatException e)
            {
                // Helper messages are sentence endings that complete this one, as in: building
                // feature 5 (building) has no positive height. The index starts at 0 in each file
                // and counts skipped features too.
                throw new CityDataException($"city map \"{path}\": {(kind.Class == FeatureClass.Building ? "building " : "")}feature {i} ({demoKind ?? kind.Label}) {e.Message}", e);
            }
            parts.Envelope.ExpandToInclude(f.Geometry.EnvelopeInternal);
        }
    }

    private static void AddWater(Parts parts, string name, double width, Polygon p, bool river)
    {
        var water = new CityWater(name, width, p, Ring(parts.Frame, p));
        parts.Waters.Add(water);
        // Only rivers shape the terrain; other water is drawn but not passed to TerrainModel.
        if (river) parts.Rivers.Add(water.OutlineMetres);
    }

    /// <summary>
    /// A missing, zero or negative height is an error here, whereas OsmHeight falls back to a
    /// default.
    /// </summary>
    private static double DemoHeight(IFeature f) =>
        Number(f, "height") is > 0 and double h ? h : throw new FormatException("has no positive height");

    /// <summary>
    /// An explicit height wins, then levels: 4 levels give 4 × 3 = 12 m. With neither, or with
    /// levels of 0 or less, the building gets 2 × 3 = 6 m.
    /// </summary>
    private static double OsmHeight(OsmTags tags) =>
        tags.Metres("height") ?? (tags.Number("building:levels") is > 0 and double levels ? levels * LevelMetres : DefaultLevels * LevelMetres);

    private static IEnumerable<Polygon> Polygons(Geometry g) => g switch
    {
        Polygon p => [p],
        MultiPolygon m => m.Geometries.OfType<Polygon>(),
        _ => throw new FormatException($"is a {g.GeometryType}, not an area"),
    };

    private static IEnumerable<LineString> Lines(Geometry g) => g switch
    {
        LineString l => [l],
        MultiLineString m => m.Geometries.OfType<LineString>(),
        _ => throw new FormatException($"is a {g.GeometryType}, not a line"),
    };

    /// <summary>The surface of a river given as its centre line: the line widened to its width, in the city's metres and back.</summary>
    private static IEnumerable<Polygon> Banks(LocalFrame frame, LineString line, double width)
    {
        // The widening is done in metres because a degree of longitude and one of latitude differ
        // in length. Flat caps end the surface at the line's last point instead of half a width
        // beyond it.
        var metric = Metric.CreateLineString(line.Coordinates.Select(c => { var (e, n) = frame.ToMetres(c.Y, c.X); return new Coordinate(e, n); }).ToArray());
        var surface = metric.Buffer(width / 2, new NetTopologySuite.Operation.Buffer.BufferParameters { EndCapStyle = NetTopologySuite.Operation.Buffer.EndCapStyle.Flat });
        foreach (var p in Polygons(surface is Polygon or MultiPolygon ? surface : Metric.CreateMultiPolygon()))
        {
            // Back to degrees with x as longitude, the order the rest of the model expects. Only
            // the outer ring is carried over.
            var shell = line.Factory.CreateLinearRing(p.ExteriorRing.Coordinates.Select(c => { var (lat, lng) = frame.ToGeo(c.X, c.Y); return new Coordinate(lng, lat); }).ToArray());
            yield return line.Factory.CreatePolygon(shell);
        }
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
    /// Null when the feature lacks the key. Invariant formatting keeps 12.5 as "12.5" under any
    /// system locale.
    /// </summary>
    private static string? Text(IFeature f, string key) =>
        f.Attributes is { } a && a.Exists(key) ? Convert.ToString(Unwrap(a[key]), CultureInfo.InvariantCulture) : null;

    private static double? Number(IFeature f, string key)
    {
        if (f.Attributes is not { } a || !a.Exists(key))
            return null;
        // Text and booleans must be caught before the IConvertible arm, because both implement it:
        // true would become 1 and "12" would pass as a number.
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

    private static double DefaultWidth(StreetKind kind) => kind switch
    {
        StreetKind.Primary => 14,
        StreetKind.Secondary => 11,
        StreetKind.Residential => 8,
        _ => 3,
    };

    private static IReadOnlyList<Vector2> LinePath(LocalFrame frame, Coordinate[] coordinates)
    {
        var points = new Vector2[coordinates.Length];
        for (int i = 0; i < coordinates.Length; i++)
            points[i] = frame.ToVector(coordinates[i].Y, coordinates[i].X);
        return points;
    }

    private static IReadOnlyList<Vector2> Ring(LocalFrame frame, Polygon polygon)
    {
        var coordinates = polygon.ExteriorRing.Coordinates;
        int n = coordinates.Length;
        // GeoJSON repeats the first corner to close a ring; dropping it turns a square's five
        // coordinates into four corners.
        if (n > 1 && coordinates[0].Equals2D(coordinates[n - 1]))
            n--;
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
            // Shoelace sum, positive for counter-clockwise. The corners (0,0), (0,10), (10,10),
            // (10,0) give -200, so they are reversed. The casts to double keep precision that
            // float products would lose.
            twiceArea += (double)a.X * b.Y - (double)b.X * a.Y;
        }

        if (twiceArea < 0)
            Array.Reverse(points);
        return points;
    }
}
