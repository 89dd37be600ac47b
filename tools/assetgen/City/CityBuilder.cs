/*
 * Grows a town plan from the fixed layout and one seed. Build copies the main streets, lets Lanes
 * add side lanes, registers the landmarks, then tries random plots along both sides of each street
 * and names the shops last. Fits rejects a plot on its first clash; Add puts accepted buildings in
 * a list and in a grid that Nearby searches. The steps share one random generator, so a draw added
 * or moved changes what follows it. Run Build once per instance, since the list and grid are not
 * cleared.
 */
using Wispwatch.Tools.AssetGen.Geometry;

namespace Wispwatch.Tools.AssetGen.City;

/// <summary>
/// Builds the whole town from the hand-drawn layout: adds residential lanes between the
/// main streets, then lines every street with terraced buildings that keep clear of the
/// roads, the river, the open spaces and each other.
/// </summary>
internal sealed class CityBuilder(ulong seed)
{
    private static readonly string[] LaneNames =
    [
        "Ash Lane", "Bellfounder Way", "Cobweb Close", "Damson Row", "Elder Lane", "Fernhollow Road",
        "Gloaming Street", "Hazel Walk", "Ivy Close", "Juniper Lane", "Kestrel Road", "Lanternmaker Lane",
        "Marrow Street", "Nettlebank", "Owlet Lane", "Pennyroyal Street", "Quarry Lane", "Rushlight Row",
        "Sloe Street", "Tallow Lane", "Umber Close", "Vesper Road", "Willow Walk", "Yarrow Lane",
        "Acorn Street", "Bramble Way", "Cinder Lane", "Dusk Street", "Embers Close", "Foxhollow Lane",
        "Gorse Road", "Hearth Street", "Inkwell Lane", "Jackdaw Row", "Kindling Street", "Lichen Lane",
    ];

    private readonly SeededRandom _random = new(seed);
    private readonly List<Building> _buildings = [];
    private readonly Dictionary<(int, int), List<Building>> _grid = [];
    /// <summary>
    /// Buildings that could touch must lie in the same or adjacent cells. A street plot is at most
    /// about 15 by 16 m, so its corners are some 11 m from its centre and two touching plots have
    /// centres about 22 m apart.
    /// </summary>
    private const double GridCell = 40;

    public CityPlan Build()
    {
        var river = QuillmoorLayout.River;
        var streets = new List<Street>(QuillmoorLayout.MainStreets);
        // Lanes runs lazily while AddRange appends to the very list it was given, so it must take
        // what it needs from that list before its first yield.
        streets.AddRange(Lanes(streets));

        // Landmarks go in first and without a Fits check, so later plots give way to them. The id
        // is the count before adding, which equals the list index.
        foreach (var (name, footprint, height) in QuillmoorLayout.Landmarks)
            Add(new Building(_buildings.Count, footprint, height, name));

        var streetBlocks = streets
            .SelectMany(s => Enumerable.Range(0, s.Points.Count - 1).Select(i =>
            {
                var a = s.Points[i];
                var b = s.Points[i + 1];
                // Half a street width is added at each end to cover bends and junctions, and 1 m
                // on each side. A 350 m stretch of a 14 m street gives 364 by 16 m.
                return Shapes.Rectangle(P2.Lerp(a, b, 0.5), b - a, (b - a).Length + s.Width, s.Width + 2);
            }))
            .ToList();

        foreach (var street in streets)
        {
            LineWithBuildings(street, +1, river, streetBlocks);
            LineWithBuildings(street, -1, river, streetBlocks);
        }

        NameShops();

        return new CityPlan
        {
            Name = QuillmoorLayout.Name,
            Frame = new LocalFrame(QuillmoorLayout.CentreLatitude, QuillmoorLayout.CentreLongitude),
            HalfWidth = QuillmoorLayout.HalfWidth,
            HalfHeight = QuillmoorLayout.HalfHeight,
            River = river,
            Streets = streets,
            OpenSpaces = QuillmoorLayout.OpenSpaces,
            Buildings = _buildings,
        };
    }

    /// <summary>North–south lanes every couple of hundred metres between the east–west streets.</summary>
    private IEnumerable<Street> Lanes(List<Street> main)
    {
        Street Named(string n) => main.First(s => s.Name == n);
        // The edge value counts only where North is null. Four bands start at High Street or above
        // and two lie south of the river, so no lane crosses the water.
        var bands = new (Street? South, Street? North, double NorthEdge)[]
        {
            (Named("High Street"), Named("Candle Street"), 0),
            (Named("Candle Street"), Named("Northgate"), 0),
            (Named("Northgate"), Named("Moth Lane"), 0),
            (Named("Moth Lane"), null, QuillmoorLayout.HalfHeight - 5),
            (Named("Riverside Walk"), Named("Rookery Lane"), 0),
            (Named("Rookery Lane"), null, -QuillmoorLayout.HalfHeight + 5),
        };
        var blockers = new List<IReadOnlyList<P2>>(QuillmoorLayout.OpenSpaces.Select(o => o.Outline));
        blockers.AddRange(QuillmoorLayout.Landmarks.Select(l => (IReadOnlyList<P2>)l.Footprint));
        var mainNorthSouth = main.Where(s => s.Name is "Church Street" or "Lantern Row" or "Station Road" or "Bridge Street"
            or "Tanner's Row" or "Wick Lane" or "Ferry Lane").ToList();

        var nameIndex = 0;
        foreach (var (south, north, edge) in bands)
        {
            for (var x = -1010.0; x <= 1010; x += 165)
            {
                var lx = x + _random.Range(-25, 25);
                var y0 = YAt(south!, lx);
                var y1 = north is null ? edge : YAt(north, lx);
                if (y1 < y0) (y0, y1) = (y1, y0);
                var line = new List<P2> { new(lx, y0), new(lx + _random.Range(-12, 12), (y0 + y1) / 2), new(lx + _random.Range(-8, 8), y1) };
                var tooClose = mainNorthSouth.Any(s => line.Any(p => Shapes.DistanceToPolyline(p, s.Points) < 70));
                // Sampled from 5% to 95% of the lane, so a 200 m lane gets a 12 m box every 10 m.
                var blocked = blockers.Any(b => Enumerable.Range(1, 19).Any(k =>
                {
                    var (p, _) = Shapes.PointAlong(line, Shapes.Length(line) * k / 20);
                    return Shapes.ConvexOverlap(b, Shapes.Box(p.X - 6, p.Y - 6, p.X + 6, p.Y + 6));
                }));
                if (tooClose || blocked) continue;
                yield return new Street(LaneNames[nameIndex++ % LaneNames.Length], "residential", line);
            }
        }
    }

    /// <summary>
    /// Interpolates within the segment that spans x, whichever way it was drawn: High Street at x =
    /// 175 is halfway from (0, 0) to (350, 8), giving 4.
    /// </summary>
    private static double YAt(Street street, double x)
    {
        var pts = street.Points;
        for (var i = 0; i + 1 < pts.Count; i++)
        {
            var a = pts[i];
            var b = pts[i + 1];
            if ((x >= a.X && x <= b.X) || (x >= b.X && x <= a.X))
                return a.Y + (b.Y - a.Y) * ((x - a.X) / (b.X - a.X));
        }
        // Beyond either end, use the y of the end on that side. Comparing the two tests covers
        // both drawing directions: Moth Lane stops at x = 732, so x = 970 gives 560.
        return x < pts[0].X == pts[0].X < pts[^1].X ? pts[0].Y : pts[^1].Y;
    }

    /// <summary>
    /// Side is +1 for the left of the street's direction and -1 for the right. A rejected plot
    /// still moves t on, so it leaves a gap.
    /// </summary>
    private void LineWithBuildings(Street street, int side, River river, List<P2[]> streetBlocks)
    {
        var length = Shapes.Length(street.Points);
        var t = _random.Range(4, 10);
        while (t < length - 6)
        {
            if (_random.NextDouble() < 0.08)
            {
                t += _random.Range(8, 22); // a yard, an alley or a garden
                continue;
            }
            var width = _random.Range(7, 15);
            var depth = _random.Range(9, 16);
            // The minimum of 1.5 m must stay above the 1 m that street blocks add per side, or
            // plots would clash with their own street.
            var setback = street.Width / 2 + _random.Range(1.5, 4);
            var (p, direction) = Shapes.PointAlong(street.Points, t + width / 2);
            var centre = p + direction.Left * (side * (setback + depth / 2));
            var footprint = Shapes.Rectangle(centre, direction, width, depth);
            if (Fits(footprint, river, streetBlocks))
            {
                var r = centre.Length;
                var floors = r < 300 ? _random.Next(2, 5) : r < 700 ? _random.Next(1, 4) : _random.Next(1, 3);
                // Rounds to half a metre: 2 floors plus 1.7 m is 7.9, doubled and rounded 16, so 8
                // m.
                var height = Math.Round((floors * 3.1 + _random.Range(1, 2.6)) * 2) / 2;
                Add(new Building(_buildings.Count, footprint, height));
            }
            t += width + _random.Range(0.4, 2.5);
        }
    }

    private bool Fits(P2[] footprint, River river, List<P2[]> streetBlocks)
    {
        foreach (var c in footprint)
        {
            if (Math.Abs(c.X) > QuillmoorLayout.HalfWidth - 4 || Math.Abs(c.Y) > QuillmoorLayout.HalfHeight - 4) return false;
            if (river.DistanceFromBank(c) < 4) return false;
        }
        if (river.DistanceFromBank(Shapes.Centroid(footprint)) < 4) return false;
        foreach (var space in QuillmoorLayout.OpenSpaces)
            if (Shapes.ConvexOverlap(space.Outline, footprint, 1)) return false;
        var centre = Shapes.Centroid(footprint);
        foreach (var block in streetBlocks)
        {
            var blockCentre = Shapes.Centroid(block);
            // The longest segment, on Moth Lane, is about 757 m, so its block reaches some 383 m
            // from its centre and cannot touch a plot 600 m away.
            if ((blockCentre - centre).Length > 600) continue;
            if (Shapes.ConvexOverlap(block, footprint)) return false;
        }
        foreach (var other in Nearby(centre))
            if (Shapes.ConvexOverlap(other.Footprint, footprint, 0.8)) return false;
        return true;
    }

    /// <summary>
    /// May yield a building more than once, as it can be registered in several cells; the overlap
    /// test is unaffected.
    /// </summary>
    private IEnumerable<Building> Nearby(P2 p)
    {
        var (cx, cy) = Cell(p);
        for (var dx = -1; dx <= 1; dx++)
            for (var dy = -1; dy <= 1; dy++)
                if (_grid.TryGetValue((cx + dx, cy + dy), out var list))
                    foreach (var b in list) yield return b;
    }

    /// <summary>
    /// Floor keeps cells equal in size across zero: x = -5 falls in column -1, where a plain cast
    /// would give 0.
    /// </summary>
    private static (int, int) Cell(P2 p) => ((int)Math.Floor(p.X / GridCell), (int)Math.Floor(p.Y / GridCell));

    /// <summary>
    /// The centre fills the middle cell of a long footprint: the Town Hall's corners lie in columns
    /// 0 and 2, its centre at x = 56 in column 1.
    /// </summary>
    private void Add(Building building)
    {
        _buildings.Add(building);
        // Landmarks can be large, so register every cell their corners touch.
        foreach (var cell in building.Footprint.Append(building.Centre).Select(Cell).Distinct())
        {
            if (!_grid.TryGetValue(cell, out var list)) _grid[cell] = list = [];
            list.Add(building);
        }
    }

    /// <summary>
    /// Skipping named buildings protects landmarks and stops two shops sharing one. The grid keeps
    /// the unnamed records, so this must follow all placement.
    /// </summary>
    private void NameShops()
    {
        foreach (var (name, near) in QuillmoorLayout.ShopSites)
        {
            var index = _buildings
                .Select((b, i) => (b, i))
                .Where(x => x.b.Name is null)
                .OrderBy(x => (x.b.Centre - near).Length)
                .First().i;
            _buildings[index] = _buildings[index] with { Name = name };
        }
    }
}
