/*
 * Start makes one closed line per area in the hunt-area registry, and Update projects each area's
 * corners through the map into that line again every frame.
 */
using System.Numerics;
using Hollowmere.Classes;
using Wispwatch.Platform;

/// <summary>A plain outline drawer: one thin red line round every hunt area, following the map every frame.</summary>
public class MarkLocations : Component
{
    public TiledMap? map;
    public Dictionary<HuntArea, LineRenderer> lines = new();

    protected override void Start()
    {
        lines = new Dictionary<HuntArea, LineRenderer>();
        // The registry must be loaded before this runs: when it is null, no outlines are made, and
        // Update never looks for areas added later.
        if (LocationHandle.locations is not { } areas) return;
        var material = new Material("Outline") { Unlit = true, BaseColour = new Vector4(1, 0, 0, 1) };
        for (int i = 0; i < areas.Count; i++)
        {
            var line = SceneObject.CreateChild("Outline " + areas[i].LocationID).AddComponent<LineRenderer>();
            line.Material = material;
            line.Width = 1f;
            line.UseWorldSpace = true;
            line.Loop = true;
            // Reserves one position per corner, all at zero until Update fills them; Update writes
            // no further than this count.
            line.SetPoints(new Vector3[areas[i].NumberOfPoints]);
            lines[areas[i]] = line;
        }
    }

    protected override void Update()
    {
        if (map == null) return;
        foreach (var (area, line) in lines)
        {
            var points = area.Points;
            for (int i = 0; i < points.Count && i < line.PositionCount; i++)
            {
                var p = map.GeoToWorldPosition(new LatLng(points[i].Latitude, points[i].Longitude), queryHeight: false);
                // Height is fixed at 0.1 rather than taken from the map, so the outline stays
                // flat.
                line.SetPoint(i, new Vector3(p.X, 0.1f, p.Z));
            }
        }
    }

    protected override Component CloneInto()
    {
        var copy = (MarkLocations)base.CloneInto();
        // A separate, empty dictionary keeps the copy from moving the source's lines.
        copy.lines = new Dictionary<HuntArea, LineRenderer>();
        return copy;
    }
}
