using System.Numerics;
using System.Text;
using Hollowmere.Classes;
using Wispwatch.Platform;

/// <summary>
/// The town's night life on the map: bats and a lantern boat that travel their paths, and an owl, a bonfire and signs
/// that stand where they are. They are read afresh at every start, so they begin their paths again each time, and
/// they step aside while the capture's result is shown.
/// </summary>
public class MapDecorations : Component
{
    /// <summary>Below this zoom decorations are hidden.</summary>
    public const float ShowZoom = 14f;
    /// <summary>Fastest turn of a travelling decoration, degrees per second.</summary>
    public const float TurnSpeed = 45f;

    /// <summary>The capture's result view: while it shows, the decorations are hidden.</summary>
    public SceneObject? completeCanvas;
    public Dictionary<ARPoint, SceneObject> decorations = new();
    /// <summary>The area read from the resource, which only carries the decorations.</summary>
    public HuntArea? mapDecorations;
    public List<SceneObject> gameObjects = new();
    public TiledMap? map;

    private List<ARPoint> _points = new();

    protected override void Start()
    {
        decorations = new Dictionary<ARPoint, SceneObject>();
        gameObjects = new List<SceneObject>();
        try
        {
            mapDecorations = ReadResource(Host);
        }
        catch (ContentException)
        {
            // The map screen tells the player which file is broken and where (see LocationHandle), as for every content file.
            return;
        }
        if (mapDecorations == null) return;
        foreach (var point in mapDecorations.decorations)
        {
            var shown = createDecoration(point);
            decorations[point] = shown;
            gameObjects.Add(shown);
            _points.Add(point);
        }
    }

    /// <summary>The decorations of the resource "mapdecorations", or null when it holds none.</summary>
    /// <exception cref="ContentException">The resource is missing or malformed, or an element cannot be read.</exception>
    public static HuntArea? ReadResource(EngineHost host)
    {
        var bytes = host.Resources.LoadBytes(MapDecorationsReader.ResourceName, ResourceKind.Text);
        var text = bytes == null ? null : Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
        return MapDecorationsReader.Read(text);
    }

    /// <summary>A holder with the point's decoration model in it, turned by its facing (or, without one, tilted to the viewer).</summary>
    private SceneObject createDecoration(ARPoint point)
    {
        var template = Host.Loader.LoadModel("DecorationPrefabs/" + point.model)
            ?? throw new InvalidOperationException($"the map decoration model \"DecorationPrefabs/{point.model}\" does not exist");
        var holder = SceneObject.CreateChild("Decoration " + point.model);
        var model = template.Clone(holder);
        model.Transform.LocalRotation = point.facing != -1
            ? Rotations.Euler(0f, point.facing, 0f)
            : Rotations.Euler(30f, -120f, 0f);
        return holder;
    }

    protected override void Update()
    {
        if (map == null) return;
        float dt = Host.Time.DeltaTime;
        float zoom = map.Zoom;
        bool resultShown = completeCanvas is { ActiveInHierarchy: true };
        for (int i = 0; i < _points.Count; i++)
        {
            var point = _points[i];
            var holder = gameObjects[i];
            if (resultShown)
            {
                if (holder.ActiveSelf) holder.SetActive(false);
                continue;
            }
            if (point.ghoulType != "sign")
            {
                point.movePoint(point.movementSpeed * dt);
                var t = holder.Transform;
                t.LocalRotation = Rotations.RotateTowards(t.LocalRotation, Rotations.Euler(0f, point.travelDirection, 0f), TurnSpeed * dt);
            }
            bool shown = zoom >= ShowZoom;
            if (holder.ActiveSelf != shown) holder.SetActive(shown);
            var at = map.GeoToWorldPosition(new LatLng(point.currentLatitude, point.currentLongitude));
            holder.Transform.Position = new Vector3(at.X, zoom / 18f * 20f, at.Z);
            holder.Transform.LocalScale = new Vector3(zoom / 18f * point.scale);
        }
    }

    protected override Component CloneInto()
    {
        var copy = (MapDecorations)base.CloneInto();
        copy.decorations = new Dictionary<ARPoint, SceneObject>();
        copy.gameObjects = new List<SceneObject>();
        copy._points = new List<ARPoint>();
        return copy;
    }
}
