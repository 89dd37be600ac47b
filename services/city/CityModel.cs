using System.Collections.Concurrent;
using NetTopologySuite.Index.Strtree;

namespace Wispwatch.City;

/// <summary>
/// A city as one immutable model: buildings, streets, open areas and water from the city's GeoJSON, its centre
/// and offline region from the city configuration, and the terrain everything stands on. Read once per process
/// (<see cref="Open"/>) and shared by everything that draws the city, so the map tiles and the camera's scene cannot
/// disagree. Every member is safe to call from any thread.
/// </summary>
public sealed class CityModel
{
    /// <summary>The folder below a repository or install root that holds the shipped city's configuration (its only .json file).</summary>
    public static readonly string DefaultFolderRelativePath = Path.Combine("assets", "city");

    private static readonly ConcurrentDictionary<string, Lazy<CityModel>> Opened = new(StringComparer.Ordinal);

    // One search rectangle per thread, so that a query into a kept list allocates nothing.
    [ThreadStatic]
    private static NetTopologySuite.Geometries.Envelope? _queryEnvelope;

    private readonly STRtree<CityBuilding> _buildings;
    private readonly STRtree<CityStreet> _streets;
    private readonly STRtree<CityArea> _areas;
    private readonly STRtree<CityWater> _waters;

    internal CityModel(
        string name, double centreLatitude, double centreLongitude, CityRegion region, LocalFrame frame, TerrainModel terrain,
        IReadOnlyList<CityBuilding> buildings, IReadOnlyList<CityStreet> streets, IReadOnlyList<CityArea> areas,
        IReadOnlyList<CityWater> waters, GeoBounds dataBounds)
    {
        Name = name;
        CentreLatitude = centreLatitude;
        CentreLongitude = centreLongitude;
        Region = region;
        Frame = frame;
        Terrain = terrain;
        Buildings = buildings;
        Streets = streets;
        Areas = areas;
        Waters = waters;
        DataBounds = dataBounds;
        _buildings = Index(buildings, b => b.Footprint.EnvelopeInternal);
        _streets = Index(streets, s => s.Line.EnvelopeInternal);
        _areas = Index(areas, a => a.Shape.EnvelopeInternal);
        _waters = Index(waters, w => w.Shape.EnvelopeInternal);
    }

    /// <summary>The city's name, as the configuration gives it.</summary>
    public string Name { get; }

    /// <summary>Who made the map data, as the configuration's "attribution" gives it (e.g. "© OpenStreetMap contributors"); null when it says nothing.</summary>
    public string? Credit { get; init; }

    /// <summary>
    /// Features of the map data whose kind the reader does not know, by kind ("amenity=parking", "kind=tower"), the most
    /// common first; they are not in the model. Empty when every feature was understood.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, int>> UnknownKinds { get; init; } = [];

    /// <summary>
    /// One line about <see cref="UnknownKinds"/> for a program to report when it opens the city, e.g.
    /// "3 features of unknown kinds: amenity=parking (2), railway=rail (1)"; null when there are none.
    /// </summary>
    public string? UnknownKindsReport
    {
        get
        {
            if (UnknownKinds.Count == 0) return null;
            int total = UnknownKinds.Sum(u => u.Value);
            var listed = string.Join(", ", UnknownKinds.Take(8).Select(u => $"{u.Key} ({u.Value})"));
            return $"{total} feature{(total == 1 ? "" : "s")} of unknown kind{(UnknownKinds.Count == 1 ? "" : "s")}: {listed}{(UnknownKinds.Count > 8 ? ", …" : "")}";
        }
    }

    /// <summary>
    /// The attribution a tileset drawn from this city shows: "© Wispwatch · <paramref name="what"/> of NAME", then " by
    /// CREDIT" when the configuration names who made the map data (" · CREDIT" when the credit is itself a "© …" notice). <paramref name="what"/> is e.g. "map", "imagery" or "heights".
    /// </summary>
    public string AttributionFor(string what) =>
        $"© Wispwatch · {what} of {Name}{Credit switch { null => "", ['©', ..] => " · " + Credit, _ => " by " + Credit }}";

    /// <summary>The city centre's latitude, degrees: the origin of <see cref="Frame"/>.</summary>
    public double CentreLatitude { get; }

    /// <summary>The city centre's longitude, degrees.</summary>
    public double CentreLongitude { get; }

    /// <summary>The rectangle kept for offline use.</summary>
    public CityRegion Region { get; }

    /// <summary>The metric frame centred on the city centre that every "Metres" member of the model is given in.</summary>
    public LocalFrame Frame { get; }

    /// <summary>The ground's heights, as a function of <see cref="Frame"/>'s metres.</summary>
    public TerrainModel Terrain { get; }

    /// <summary>Every building, in the order of the map data.</summary>
    public IReadOnlyList<CityBuilding> Buildings { get; }

    /// <summary>Every street piece, in the order of the map data.</summary>
    public IReadOnlyList<CityStreet> Streets { get; }

    /// <summary>Every park, square and churchyard, in the order of the map data.</summary>
    public IReadOnlyList<CityArea> Areas { get; }

    /// <summary>The river (and any other water), in the order of the map data.</summary>
    public IReadOnlyList<CityWater> Waters { get; }

    /// <summary>The smallest rectangle holding all of the map data; outside it there is nothing but terrain.</summary>
    public GeoBounds DataBounds { get; }

    /// <summary>Buildings whose footprint's bounding box meets <paramref name="bounds"/>, in no particular order.</summary>
    public IReadOnlyList<CityBuilding> BuildingsIn(GeoBounds bounds) => Query(_buildings, bounds);

    /// <summary>Street pieces whose centre line's bounding box meets <paramref name="bounds"/>, in no particular order.</summary>
    /// <remarks>A street's width reaches past its centre line: grow the rectangle by half the widest street to draw kerbs.</remarks>
    public IReadOnlyList<CityStreet> StreetsIn(GeoBounds bounds) => Query(_streets, bounds);

    /// <summary>Parks, squares and churchyards whose bounding box meets <paramref name="bounds"/>.</summary>
    public IReadOnlyList<CityArea> AreasIn(GeoBounds bounds) => Query(_areas, bounds);

    /// <summary>Water whose bounding box meets <paramref name="bounds"/>.</summary>
    public IReadOnlyList<CityWater> WatersIn(GeoBounds bounds) => Query(_waters, bounds);

    /// <summary>
    /// Adds the buildings of <see cref="BuildingsIn(GeoBounds)"/> to <paramref name="into"/>, allocating nothing once the list
    /// has room, for callers that query every frame with a list they keep.
    /// </summary>
    public void BuildingsIn(GeoBounds bounds, List<CityBuilding> into) => QueryInto(_buildings, bounds, into);

    /// <summary>Adds the streets of <see cref="StreetsIn(GeoBounds)"/> to <paramref name="into"/>.</summary>
    public void StreetsIn(GeoBounds bounds, List<CityStreet> into) => QueryInto(_streets, bounds, into);

    /// <summary>Whether any map data (not counting terrain) lies in <paramref name="bounds"/>.</summary>
    public bool HasDataIn(GeoBounds bounds) => DataBounds.Intersects(bounds);

    /// <summary>
    /// The model of the city configuration at <paramref name="configPath"/> (a JSON file with "name", "centre",
    /// "region" and "mapData", the GeoJSON's file name beside it or a list of such names, and optionally "attribution"). The first call per full path reads the files; later
    /// calls, from any thread, return the same model.
    /// </summary>
    /// <exception cref="CityDataException">A file is missing or unreadable; the message names it. Not cached: a later call tries again.</exception>
    public static CityModel Open(string configPath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(configPath);
        var full = Path.GetFullPath(configPath);
        var lazy = Opened.GetOrAdd(full, p => new Lazy<CityModel>(() => CityReader.Read(p), LazyThreadSafetyMode.ExecutionAndPublication));
        try
        {
            return lazy.Value;
        }
        catch (CityDataException)
        {
            Opened.TryRemove(new KeyValuePair<string, Lazy<CityModel>>(full, lazy));
            throw;
        }
    }

    /// <summary>Reads the city configuration at <paramref name="configPath"/> afresh, bypassing the shared model.</summary>
    /// <exception cref="CityDataException">A file is missing or unreadable.</exception>
    public static CityModel Read(string configPath) => CityReader.Read(Path.GetFullPath(configPath));

    /// <summary>
    /// The shipped city's configuration: the only .json file of <see cref="DefaultFolderRelativePath"/> found in
    /// <paramref name="startFolder"/> (by default the program's folder) or the nearest folder above it that has one, then
    /// the working folder and those above it; null when there is none.
    /// </summary>
    /// <exception cref="CityDataException">The folder found holds several configurations, so which one is meant is not clear.</exception>
    public static string? FindDefaultConfig(string? startFolder = null)
    {
        foreach (var start in new[] { startFolder ?? AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var folder = Path.Combine(dir.FullName, DefaultFolderRelativePath);
                if (!Directory.Exists(folder))
                    continue;
                var configs = Directory.GetFiles(folder, "*.json");
                if (configs.Length == 1)
                    return configs[0];
                if (configs.Length > 1)
                    throw new CityDataException($"{folder} holds {configs.Length} city configurations; name one with --City FILE");
            }
        }

        return null;
    }

    /// <summary>The shared model of the city found by <see cref="FindDefaultConfig"/>.</summary>
    /// <exception cref="CityDataException">No city configuration is found, or it cannot be read.</exception>
    public static CityModel OpenDefault() =>
        Open(FindDefaultConfig() ?? throw new CityDataException(
            $"no city configuration in {DefaultFolderRelativePath} of {AppContext.BaseDirectory}, the working folder or any folder above them; name one with --City FILE"));

    private static STRtree<T> Index<T>(IReadOnlyList<T> items, Func<T, NetTopologySuite.Geometries.Envelope> envelope)
        where T : class
    {
        var tree = new STRtree<T>();
        foreach (var item in items)
            tree.Insert(envelope(item), item);
        // The tree builds itself on the first query, which is not safe to race; building it here makes every later
        // query a read.
        tree.Build();
        return tree;
    }

    private static IReadOnlyList<T> Query<T>(STRtree<T> tree, GeoBounds bounds) where T : class
    {
        var list = new List<T>();
        QueryInto(tree, bounds, list);
        return list;
    }

    private static void QueryInto<T>(STRtree<T> tree, GeoBounds bounds, List<T> into) where T : class
    {
        ArgumentNullException.ThrowIfNull(into);
        if (tree.Count == 0)
            return;
        var visitor = ListVisitor<T>.For(into);
        var envelope = _queryEnvelope ??= new NetTopologySuite.Geometries.Envelope();
        envelope.Init(bounds.West, bounds.East, bounds.South, bounds.North);
        try
        {
            tree.Query(envelope, visitor);
        }
        finally
        {
            visitor.Release();
        }
    }
}
