/*
 * Builds a whole scene in code for load measurements, so no map tile has to be streamed. Register
 * hands Build to the registry under ScreenName, and Build fills the given root in one pass: camera
 * and light, ground, markers, then the interface. The tiles share one mesh and sixteen materials,
 * the markers one mesh and one material, so the load comes from the number of objects, not of
 * assets. After that, each marker's Bob moves it from the engine's clock.
 */
using System.Numerics;
using Wispwatch.Platform;

/// <summary>
/// A stand-in for the streaming map at its busiest, for measuring the engine (open it with --FirstScreen Stress; the
/// frame benchmark runs it headless): 1,024 textured ground tiles (32 × 32 quads over 16 pictures), 200 markers that bob
/// and face the camera, each with a collider for taps, one light, a camera looking down, and a small interface on top
/// (a title, a zoom readout and two buttons).
/// </summary>
public static class StressLayout
{
    public const string ScreenName = "Stress";
    /// <summary>
    /// Counts both columns and rows, so the load grows with its square: 32 gives 1,024 tiles, 64
    /// would give 4,096.
    /// </summary>
    public const int TileColumns = 32;
    public const int Markers = 200;

    /// <summary>A marker's slow bob, as the map's markers move every frame.</summary>
    private sealed class Bob : Component
    {
        public float Phase;
        private Vector3 _home;
        protected override void Start() => _home = Transform.LocalPosition;
        /// <summary>
        /// The offset is added to the stored home, not to the current position, so the bob cannot
        /// drift. It swings 0.2 either way and repeats every π units of engine time.
        /// </summary>
        protected override void Update() => Transform.LocalPosition = _home + new Vector3(0, 0.2f * MathF.Sin((float)Host.Time.Time * 2 + Phase), 0);
    }

    public static ScreenRegistry Register(ScreenRegistry screens) => screens.Add(ScreenName, Build);

    public static void Build(SceneObject root, EngineHost host)
    {
        var camera = root.CreateChild("MapCamera");
        camera.Tag = Camera.MainTag;
        camera.AddComponent<Camera>().FieldOfView = 50;
        camera.Transform.LocalPosition = new Vector3(0, 60, -20);
        camera.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 60f * MathF.PI / 180f);
        var light = root.CreateChild("Sun").AddComponent<Light>();
        light.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 3);

        var quad = new Mesh([new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f)], [0, 1, 2, 0, 2, 3], "Tile")
        {
            Uvs = [new(0, 1), new(0, 0), new(1, 0), new(1, 1)],
        };
        var materials = new Material[16];
        // The shade i * 16 ends at 240 for the sixteenth picture; a seventeenth would reach 256
        // and wrap to 0 in the byte cast, repeating the first.
        for (int i = 0; i < materials.Length; i++)
            materials[i] = new Material("Tile" + i) { Texture = Picture(64, (byte)(i * 16)), Unlit = true };
        var tiles = root.CreateChild("Tiles");
        for (int y = 0; y < TileColumns; y++)
            for (int x = 0; x < TileColumns; x++)
            {
                var tile = tiles.CreateChild($"Tile{x}_{y}");
                // The step of 4 must equal the scale below, or the unit quads would gap or
                // overlap. Centres run from -64 to 60.
                tile.Transform.LocalPosition = new Vector3((x - TileColumns / 2) * 4, 0, (y - TileColumns / 2) * 4);
                tile.Transform.LocalScale = new Vector3(4, 1, 4);
                tile.AddComponent<MeshHolder>().Mesh = quad;
                // Neighbours in a row differ by one picture and rows shift by three: x 5, y 4
                // gives 17 % 16 = 1.
                tile.AddComponent<MeshRenderer>().Material = materials[(x + y * 3) % materials.Length];
            }

        var pin = new Mesh([new(-0.5f, 0, 0), new(0.5f, 0, 0), new(0.5f, 1.5f, 0), new(-0.5f, 1.5f, 0)], [0, 2, 1, 0, 3, 2], "Marker");
        var pinMaterial = new Material("Marker") { Texture = Picture(32, 200), Transparency = MaterialTransparency.Cutout };
        var markers = root.CreateChild("Markers");
        for (int i = 0; i < Markers; i++)
        {
            var m = markers.CreateChild("Marker" + i);
            // Rows of twenty, 6 apart: marker 45 is column 5, row 2, at x -30, z -18.
            m.Transform.LocalPosition = new Vector3((i % 20 - 10) * 6f, 1.5f, (i / 20 - 5) * 6f);
            m.AddComponent<MeshHolder>().Mesh = pin;
            m.AddComponent<MeshRenderer>().Material = pinMaterial;
            m.AddComponent<BoxCollider>().Size = new Vector3(1, 1.5f, 0.2f);
            m.AddComponent<Billboard>().UprightOnly = true;
            // Phases 0.37 radians apart keep neighbours out of step.
            m.AddComponent<Bob>().Phase = i * 0.37f;
        }

        var canvas = Widgets.Canvas(root, "Canvas", 1080, 1920, 0f);
        // With no map service, or a null or empty region name, the title falls back to
        // "Wispwatch".
        Widgets.Text(canvas.SceneObject, "Title", MapService.Of(host)?.GameRegion.Name is { Length: > 0 } city ? city : "Wispwatch", 60).RectTransform.AnchoredPosition = new Vector2(0, 850);
        Widgets.Text(canvas.SceneObject, "Zoom", "zoom 17.0", 40).RectTransform.AnchoredPosition = new Vector2(0, 780);
        Widgets.Button(canvas.SceneObject, "Back", "Back", width: 300, height: 120).RectTransform.AnchoredPosition = new Vector2(-350, -850);
        Widgets.Button(canvas.SceneObject, "Centre", "Centre", width: 300, height: 120).RectTransform.AnchoredPosition = new Vector2(350, -850);
    }

    private static Texture Picture(int size, byte shade)
    {
        var px = new byte[size * size * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = shade; px[i + 1] = (byte)(255 - shade); px[i + 2] = 128; px[i + 3] = 255; }
        return new Texture(size, size, px, "Tile");
    }
}
