using System.Numerics;
using Wispwatch.City;

namespace Wispwatch.Platform;

/// <summary>
/// The city at night as a scene for the simulated camera, built once from the shared city model: the ground, the
/// river, parks, squares and the churchyard, the streets at their widths, every building raised to its height with
/// windows (some lit), street lamps with pools of light under them, and posters on the sponsors' shop fronts.
/// <para>The scene is in the AR view's frame about the city's centre: metres, x north, y up, z west, the ground flat at
/// y = 0, as the AR view itself lays the world out, so a spirit placed at its coordinates stands on the street the
/// camera shows. Parts are merged by district (cells of <see cref="CellMetres"/>) so that the picture takes few draw
/// calls and districts out of view are skipped.</para>
/// </summary>
public static class CitySurroundings
{
    /// <summary>Side of the square districts the city's meshes are merged by, metres.</summary>
    public const float CellMetres = 200f;
    /// <summary>Height of one storey on the walls' window pattern, metres.</summary>
    public const float StoreyMetres = 3f;
    /// <summary>Spacing of street lamps along the streets that have them, metres.</summary>
    public const float LampSpacingMetres = 28f;

    // The window pattern is CityPictures.WindowBays storeys high and bays wide before it repeats.
    private const float PatternMetres = StoreyMetres * CityPictures.WindowBays;

    private static readonly Vector3 MoonFrom = Vector3.Normalize(new Vector3(0.5f, 1.0f, -0.4f));
    private const float Ambient = 0.55f;

    /// <summary>A sponsor's poster and the shop it goes on: the building whose name is <paramref name="ShopName"/>.</summary>
    public readonly record struct Poster(string ShopName, Texture Picture, float WidthMetres, float HeightMetres);

    /// <summary>Builds the scene of <paramref name="city"/>, with <paramref name="posters"/> on their shops' street fronts.</summary>
    public static SceneObject Build(CityModel city, IReadOnlyList<Poster>? posters = null)
    {
        ArgumentNullException.ThrowIfNull(city);
        var root = new SceneObject("City " + city.Name);
        // Everything solid of a district goes into one mesh of one material (the window pattern, with a white texel for
        // untextured surfaces), buildings first so that what they hide is rejected by depth before it is shaded; lamp
        // light, which blends, is a second mesh.
        MeshBatch.Plain = CityPictures.WhiteTexel;
        var solid = new Dictionary<(int, int), MeshBatch>();
        var pools = new Dictionary<(int, int), MeshBatch>();
        var lampHeads = new List<Vector3>();

        // The ground far around, under everything else.
        var reach = MathF.Max((float)city.Region.SouthNorthMetres, (float)city.Region.WestEastMetres) + 2000f;
        var floor = new MeshBatch();
        floor.Quad(new(-reach, 0, -reach), new(-reach, 0, reach), new(reach, 0, reach), new(reach, 0, -reach), Vector3.UnitY, Shade(Colours.Ground, Vector3.UnitY));
        Add(root, "Ground", floor.Build("Ground"), Materials.Plain, order: 0);

        int index = 0;
        foreach (var building in city.Buildings) Building(building, solid, index++);
        foreach (var area in city.Areas)
        {
            var outline = ToAr(area.OutlineMetres);
            Batch(solid, outline[0]).Flat(outline, 0.02f, Shade(AreaColour(area.Kind), Vector3.UnitY));
            if (area.Kind == AreaKind.Square) Paving(Batch(solid, outline[0]), outline);
        }
        foreach (var water in city.Waters)
        {
            var outline = ToAr(water.OutlineMetres);
            Batch(solid, outline[0]).Flat(outline, 0.03f, Shade(Colours.Water, Vector3.UnitY));
        }
        foreach (var street in city.Streets) Street(street, solid, pools);

        AddCells(root, "District", solid, Materials.City, -2);
        AddCells(root, "LampLight", pools, Materials.Pool, 3);
        if (posters != null) Posters(root, city, posters);
        return root;
    }

    /// <summary>Night sky and light for the surroundings' drawing settings.</summary>
    public static void NightSky(RenderSettings settings, Camera camera)
    {
        settings.SkyHorizonColour = new Vector4(0.13f, 0.15f, 0.27f, 1f);
        settings.SkyZenithColour = new Vector4(0.02f, 0.03f, 0.09f, 1f);
        settings.AmbientLight = new Vector3(1f, 1f, 1f);
        camera.ClearMode = CameraClearMode.Sky;
    }

    /// <summary>East/north metres of the city's frame as (x, z) of the AR frame: x north, z west.</summary>
    public static Vector2 ToAr(Vector2 eastNorth) => new(eastNorth.Y, -eastNorth.X);

    private static Vector2[] ToAr(IReadOnlyList<Vector2> eastNorth)
    {
        var result = new Vector2[eastNorth.Count];
        for (int i = 0; i < result.Length; i++) result[i] = ToAr(eastNorth[i]);
        return result;
    }

    private static void Street(CityStreet street, Dictionary<(int, int), MeshBatch> ground, Dictionary<(int, int), MeshBatch> pools)
    {
        var path = ToAr(street.PathMetres);
        float half = (float)street.WidthMetres / 2;
        var colour = Shade(street.Kind == StreetKind.Footway ? Colours.Footway : Colours.Road, Vector3.UnitY);
        float y = street.Kind switch { StreetKind.Primary => 0.07f, StreetKind.Secondary => 0.06f, StreetKind.Residential => 0.05f, _ => 0.045f };
        if (street.IsBridge) y += 0.03f;
        bool lit = street.Kind != StreetKind.Footway;
        float sinceLamp = LampSpacingMetres / 2;
        bool side = false;
        for (int i = 0; i + 1 < path.Length; i++)
        {
            var a = path[i];
            var b = path[i + 1];
            var along = b - a;
            float length = along.Length();
            if (length < 1e-3f) continue;
            var dir = along / length;
            var across = new Vector2(-dir.Y, dir.X) * half;
            var batch = Batch(ground, (a + b) / 2);
            batch.Quad(V(a + across, y), V(b + across, y), V(b - across, y), V(a - across, y), Vector3.UnitY, colour);
            // A round-ish patch at each bend keeps the outside of the corner from showing a notch.
            if (i + 2 < path.Length) Disc(batch, b, half, y, colour);
            if (!lit) continue;
            for (float t = LampSpacingMetres - sinceLamp; t < length; t += LampSpacingMetres)
            {
                var foot = a + dir * t + (side ? across : -across) * 1.08f;
                side = !side;
                Lamp(Batch(ground, foot), Batch(pools, foot), foot);
            }
            sinceLamp = (sinceLamp + length) % LampSpacingMetres;
        }
    }

    /// <summary>Side of a square's paving slabs, metres.</summary>
    public const float SlabMetres = 1.5f;

    /// <summary>
    /// The joints between a square's slabs: dark lines a slab apart both ways across it, so that what stands on the
    /// square (a bottle looked down at) stands on paving rather than on one flat colour. Each slab's length of joint is
    /// kept where its middle lies on the square.
    /// </summary>
    private static void Paving(MeshBatch batch, Vector2[] outline)
    {
        const float half = 0.035f, y = 0.025f;
        var colour = Shade(Colours.Joint, Vector3.UnitY);
        Vector2 min = outline[0], max = outline[0];
        foreach (var p in outline) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        for (float x = MathF.Ceiling(min.X / SlabMetres) * SlabMetres; x < max.X; x += SlabMetres)
            for (float z = MathF.Floor(min.Y / SlabMetres) * SlabMetres; z < max.Y; z += SlabMetres)
                if (PlanarPolygon.Contains(outline, new Vector2(x, z + SlabMetres / 2)))
                    batch.Quad(new(x - half, y, z), new(x - half, y, z + SlabMetres), new(x + half, y, z + SlabMetres), new(x + half, y, z), Vector3.UnitY, colour);
        for (float z = MathF.Ceiling(min.Y / SlabMetres) * SlabMetres; z < max.Y; z += SlabMetres)
            for (float x = MathF.Floor(min.X / SlabMetres) * SlabMetres; x < max.X; x += SlabMetres)
                if (PlanarPolygon.Contains(outline, new Vector2(x + SlabMetres / 2, z)))
                    batch.Quad(new(x, y, z - half), new(x + SlabMetres, y, z - half), new(x + SlabMetres, y, z + half), new(x, y, z + half), Vector3.UnitY, colour);
    }

    private static void Disc(MeshBatch batch, Vector2 centre, float radius, float y, Vector4 colour)
    {
        const int sides = 10;
        for (int k = 0; k < sides; k++)
        {
            float a0 = k * MathF.Tau / sides, a1 = (k + 1) * MathF.Tau / sides;
            batch.Triangle(V(centre, y), V(centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius, y),
                V(centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius, y), Vector3.UnitY, colour);
        }
    }

    private const float LampHeight = 4.6f;

    private static void Lamp(MeshBatch posts, MeshBatch pools, Vector2 foot)
    {
        const float r = 0.07f;
        var colour = Colours.LampPost;
        for (int k = 0; k < 4; k++)
        {
            var n = new Vector2(MathF.Cos(k * MathF.PI / 2 + MathF.PI / 4), MathF.Sin(k * MathF.PI / 2 + MathF.PI / 4));
            var p = foot + new Vector2(MathF.Cos(k * MathF.PI / 2), MathF.Sin(k * MathF.PI / 2)) * r;
            var q = foot + new Vector2(MathF.Cos((k + 1) * MathF.PI / 2), MathF.Sin((k + 1) * MathF.PI / 2)) * r;
            posts.Quad(V(p, 0), V(q, 0), V(q, LampHeight), V(p, LampHeight), new Vector3(n.X, 0, n.Y), colour);
        }
        Box(posts, V(foot, LampHeight + 0.15f), new Vector3(0.22f, 0.3f, 0.22f), new Vector4(1f, 0.9f, 0.62f, 1f));
        const float pool = 6.5f;
        var warm = new Vector4(1f, 0.78f, 0.45f, 0.55f);
        pools.Quad(V(foot + new Vector2(-pool, -pool), 0.09f), V(foot + new Vector2(-pool, pool), 0.09f), V(foot + new Vector2(pool, pool), 0.09f),
            V(foot + new Vector2(pool, -pool), 0.09f), Vector3.UnitY, warm, new(0, 0), new(0, 1), new(1, 1), new(1, 0));
    }

    private static void Box(MeshBatch batch, Vector3 centre, Vector3 size, Vector4 colour)
    {
        var e = size / 2;
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = centre + n * e;
            var du = u * e; var dv = v * e;
            batch.Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n, colour);
        }
    }

    private static void Building(CityBuilding building, Dictionary<(int, int), MeshBatch> cells, int index)
    {
        var outline = ToAr(building.OutlineMetres);
        if (outline.Length < 3) return;
        float height = (float)building.HeightMetres;
        uint hash = Hash(building.Id ?? index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var tint = Colours.Walls[hash % (uint)Colours.Walls.Length];
        var centre = Centre(outline);
        var wallBatch = Batch(cells, centre);
        // Each building's windows start at a different column of the pattern, so neighbours do not light up alike.
        float offset = (hash >> 8) % 16;
        float signedArea = PolygonTriangulation.SignedArea(outline);
        float run = 0;
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            var edge = b - a;
            float length = edge.Length();
            if (length < 1e-3f) continue;
            // Outward: to the right of the edge for an outline turning left (positive area in x, z), else to the left.
            var outward2 = signedArea > 0 ? new Vector2(edge.Y, -edge.X) / length : new Vector2(-edge.Y, edge.X) / length;
            var normal = new Vector3(outward2.X, 0, outward2.Y);
            var colour = Shade(tint, normal);
            float u0 = (offset * StoreyMetres + run) / PatternMetres, u1 = (offset * StoreyMetres + run + length) / PatternMetres, v = height / PatternMetres;
            wallBatch.Quad(V(a, 0), V(b, 0), V(b, height), V(a, height), normal, colour,
                new Vector2(u0, v), new Vector2(u1, v), new Vector2(u1, 0), new Vector2(u0, 0));
            run += length;
        }
        wallBatch.Flat(outline, height, Shade(Colours.Roofs[(hash >> 4) % (uint)Colours.Roofs.Length], Vector3.UnitY));
    }

    private static void Posters(SceneObject root, CityModel city, IReadOnlyList<Poster> posters)
    {
        var holder = root.CreateChild("Posters");
        foreach (var poster in posters)
        {
            var shop = city.Buildings.FirstOrDefault(b => string.Equals(b.Name, poster.ShopName, StringComparison.OrdinalIgnoreCase));
            if (shop == null) continue;
            var outline = ToAr(shop.OutlineMetres);
            if (outline.Length < 3) continue;
            var (a, b, normal) = StreetFront(city, outline);
            var middle = (a + b) / 2 + normal * 0.03f;
            var along = Vector2.Normalize(b - a);
            float w = poster.WidthMetres * 2, h = poster.HeightMetres * 2; // printed large (A2 from an A4 sheet), as a shop-window bill
            var left = middle - along * (w / 2);
            var right = middle + along * (w / 2);
            var batch = new MeshBatch();
            var n3 = new Vector3(normal.X, 0, normal.Y);
            batch.Quad(V(left, 1.0f), V(right, 1.0f), V(right, 1.0f + h), V(left, 1.0f + h), n3, Vector4.One,
                new(0, 1), new(1, 1), new(1, 0), new(0, 0));
            var material = new Material("Poster " + poster.ShopName) { Texture = poster.Picture, Unlit = true, DoubleSided = true };
            Add(holder, "Poster " + poster.ShopName, batch.Build("Poster"), material, 4);
        }
    }

    /// <summary>The shop's side nearest to a street (its two corners and its outward normal), where a poster is seen.</summary>
    private static (Vector2 A, Vector2 B, Vector2 Normal) StreetFront(CityModel city, Vector2[] outline)
    {
        float signedArea = PolygonTriangulation.SignedArea(outline);
        var best = (outline[0], outline[1], Vector2.UnitX);
        float bestDistance = float.MaxValue;
        var streets = city.Streets.Select(s => ToAr(s.PathMetres)).ToList();
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            var edge = b - a;
            if (edge.Length() < 2f) continue;
            var normal = signedArea > 0 ? Vector2.Normalize(new Vector2(edge.Y, -edge.X)) : Vector2.Normalize(new Vector2(-edge.Y, edge.X));
            var probe = (a + b) / 2 + normal * 4f;
            float d = streets.Min(path => DistanceToPath(probe, path));
            if (d < bestDistance) { bestDistance = d; best = (a, b, normal); }
        }
        return best;
    }

    private static float DistanceToPath(Vector2 p, Vector2[] path)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < path.Length; i++)
        {
            var a = path[i]; var ab = path[i + 1] - a;
            float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    private static MeshBatch Batch(Dictionary<(int, int), MeshBatch> cells, Vector2 at)
    {
        var key = ((int)MathF.Floor(at.X / CellMetres), (int)MathF.Floor(at.Y / CellMetres));
        if (!cells.TryGetValue(key, out var batch)) cells[key] = batch = new MeshBatch();
        return batch;
    }

    private static void AddCells(SceneObject root, string name, Dictionary<(int, int), MeshBatch> cells, Material material, int order)
    {
        var holder = root.CreateChild(name);
        foreach (var ((x, z), batch) in cells.OrderBy(c => c.Key))
            if (batch.TriangleCount > 0) Add(holder, $"{name} {x},{z}", batch.Build($"{name} {x},{z}"), material, order);
    }

    private static void Add(SceneObject parent, string name, Mesh mesh, Material material, int order)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<MeshHolder>().Mesh = mesh;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Material = material;
        renderer.DrawOrder = order;
    }

    private static Vector3 V(Vector2 xz, float y) => new(xz.X, y, xz.Y);

    private static Vector2 Centre(Vector2[] points)
    {
        var sum = Vector2.Zero;
        foreach (var p in points) sum += p;
        return sum / points.Length;
    }

    /// <summary>A colour as the moon and the night's ambient light leave it on a surface facing <paramref name="normal"/>.</summary>
    private static Vector4 Shade(Vector4 colour, Vector3 normal)
    {
        float light = Ambient + (1 - Ambient) * MathF.Max(0, Vector3.Dot(Vector3.Normalize(normal), MoonFrom));
        return new Vector4(colour.X * light, colour.Y * light, colour.Z * light, colour.W);
    }

    private static Vector4 AreaColour(AreaKind kind) => kind switch
    {
        AreaKind.Park => Colours.Park,
        AreaKind.Square => Colours.Square,
        _ => Colours.Churchyard,
    };

    private static uint Hash(string s)
    {
        uint h = 2166136261;
        foreach (char c in s) h = (h ^ c) * 16777619;
        return h;
    }

    private static class Colours
    {
        public static readonly Vector4 Ground = Rgb(38, 44, 40);
        public static readonly Vector4 Road = Rgb(52, 54, 62);
        public static readonly Vector4 Footway = Rgb(88, 84, 78);
        public static readonly Vector4 Park = Rgb(30, 58, 34);
        public static readonly Vector4 Square = Rgb(96, 90, 80);
        public static readonly Vector4 Joint = Rgb(58, 54, 50);
        public static readonly Vector4 Churchyard = Rgb(36, 52, 38);
        public static readonly Vector4 Water = Rgb(22, 36, 66);
        public static readonly Vector4 LampPost = Rgb(30, 32, 36);
        public static readonly Vector4[] Walls = [Rgb(232, 214, 190), Rgb(206, 150, 120), Rgb(220, 200, 170), Rgb(190, 176, 160), Rgb(236, 226, 208), Rgb(170, 120, 100)];
        public static readonly Vector4[] Roofs = [Rgb(52, 54, 66), Rgb(70, 56, 52), Rgb(60, 62, 70)];

        private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);
    }

    private static class Materials
    {
        public static readonly Material Plain = new("City") { Unlit = true };
        public static readonly Material City = new("City walls") { Unlit = true, Texture = CityPictures.Windows() };
        public static readonly Material Pool = new("Lamp light") { Unlit = true, Texture = CityPictures.LightPool(), Transparency = MaterialTransparency.Blend };
    }
}
