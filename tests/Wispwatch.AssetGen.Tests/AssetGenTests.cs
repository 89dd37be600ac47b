/*
 * Generates the whole demo asset set in memory once and checks it as the app would read it: XML
 * content, city data, models, pictures and sounds. The tests share that one set through the lazy
 * Assets property and must treat it as read-only. Small helpers at the end turn its raw bytes into
 * XML elements, point lists, city outlines and parsed models, and AssertResource confirms that a
 * name used in the content has a file. Only the first test compares the result with the committed
 * assets folder; the others look at the generated files.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Xml;
using SharpGLTF.Schema2;
using Wispwatch.Tools.AssetGen;
using Wispwatch.Tools.AssetGen.Output;

namespace Wispwatch.AssetGen.Tests;

/// <summary>The demo event made by the asset generator: its content, city data, models, pictures and sounds.</summary>
public class AssetGenTests
{
    /// <summary>
    /// Static fields are set in the order written, and the generator lambda reads this one later,
    /// on first use. If the root is not found, the type fails to initialise and all tests here fail
    /// with it.
    /// </summary>
    private static readonly string AssetsRoot = FindAssets();
    /// <summary>
    /// Generation runs once, for the first test that asks. Lazy also keeps an exception thrown by
    /// the generator, so a broken generator shows up as the same error in each test that uses the
    /// assets.
    /// </summary>
    private static readonly Lazy<AssetSet> Generated = new(() => new Generator(AssetsRoot, TextWriter.Null).Generate());

    private static AssetSet Assets => Generated.Value;

    [Fact]
    public void Committed_assets_are_exactly_what_the_generator_makes()
    {
        // Compare must report no difference, so a change to the generator has to be committed
        // together with the assets it makes.
        Assert.Empty(AssetFolder.Compare(Assets, AssetsRoot));
    }

    [Fact]
    public void Assets_stay_well_under_fifty_megabytes()
    {
        // Checks 25 million bytes, half of what the name promises. The cast makes the sum a long,
        // because a sum of ints would throw on overflow.
        Assert.True(Assets.Files.Values.Sum(b => (long)b.Length) < 25_000_000);
    }

    [Fact]
    public void Point_lists_hold_only_elements()
    {
        // The readers take every child node of a point or AR point list as an element.
        foreach (var name in new[] { "locations", "businesses", "soundtriggers", "mapdecorations" })
        {
            var doc = Xml(name);
            // XmlDocument drops plain white space between elements when loading but keeps comments
            // and text, and those are what would fail here. The one query serves all four files;
            // element names that a file lacks simply match nothing.
            var lists = doc.SelectNodes("//polygon|//arlocation|//decorations|//decoration|//occlusions|//block")!.Cast<XmlNode>();
            foreach (var list in lists)
                Assert.All(list.ChildNodes.Cast<XmlNode>(), n => Assert.Equal(XmlNodeType.Element, n.NodeType));
        }
    }

    [Fact]
    public void Every_area_is_complete_and_names_existing_resources()
    {
        var areas = Areas();
        Assert.True(areas.Count >= 9);
        // Ids must be unique across the areas; a duplicate makes the distinct count smaller.
        Assert.Equal(areas.Count, areas.Select(a => a.GetAttribute("id")).Distinct().Count());
        var kinds = new HashSet<string>();
        foreach (var area in areas)
        {
            var id = area.GetAttribute("id");
            Assert.False(string.IsNullOrEmpty(area.GetAttribute("title")), id);
            Assert.True(Points(area["polygon"]!).Count >= 3, id);
            var offerCode = area.GetAttribute("offercode");
            // Offer codes must be stored in lower case already.
            Assert.Equal(offerCode.ToLowerInvariant(), offerCode);
            Assert.False(string.IsNullOrEmpty(area["prizetext"]?.InnerText), id);
            Assert.False(string.IsNullOrEmpty(area["offertext"]?.InnerText), id);

            var thumb = area.GetAttribute("thumb");
            // The thumb attribute carries a file extension, which is replaced: "mill.jpg" would
            // need Thumbnails/mill.png. A name without a dot makes the range throw, which fails
            // the test too.
            AssertResource("Thumbnails/" + thumb[..thumb.LastIndexOf('.')] + ".png");
            AssertResource("Logos/" + area.GetAttribute("sponsorlogo") + ".png");
            AssertResource("Logos/" + area.GetAttribute("offerimage") + ".png");
            // Unlike the logos and thumbnails, the prize image gives its own path below Resources,
            // so no folder is put in front.
            AssertResource(area.GetAttribute("prizeimage") + ".png");
            AssertResource("Sounds/" + area.GetAttribute("intro") + ".wav");
            AssertResource("Captions/" + area.GetAttribute("intro") + ".txt");

            var spirit = area["arlocation"]!;
            var kind = spirit.GetAttribute("type");
            kinds.Add(kind);
            // A spirit that stays still needs one point, one that moves needs at least two to move
            // between.
            Assert.True(Points(spirit).Count >= (kind == "static" ? 1 : 2), id);
            AssertResource("TargetPrefabs/" + spirit.GetAttribute("model") + ".glb");
            AssertResource("Sounds/" + spirit.GetAttribute("sound") + ".wav");

            // The cast throws on any node that is not an element, so a stray comment inside the
            // list fails here as well.
            foreach (var decoration in area["decorations"]!.ChildNodes.Cast<XmlElement>())
            {
                AssertResource("DecorationPrefabs/" + decoration.GetAttribute("model") + ".glb");
                Assert.NotEmpty(Points(decoration));
            }
            foreach (var block in area["occlusions"]!.ChildNodes.Cast<XmlElement>())
                Assert.True(Points(block).Count >= 3, id);
        }
        // The three kinds must each occur at least once over all areas; further kinds are allowed.
        Assert.Superset(new HashSet<string> { "static", "polygon", "path" }, kinds);
        Assert.Contains(areas, a => a["decorations"]!.ChildNodes.Cast<XmlElement>().Any(d => d.GetAttribute("ghoultype") == "sign"));
    }

    [Fact]
    public void Every_spirit_and_decoration_point_lies_inside_its_area_on_open_ground()
    {
        var city = City();
        foreach (var area in Areas())
        {
            var outline = Points(area["polygon"]!);
            // The spirit is put in front of the decorations so that both go through the same
            // checks.
            var things = area["decorations"]!.ChildNodes.Cast<XmlElement>().Prepend(area["arlocation"]!);
            foreach (var thing in things)
            {
                var what = $"{area.GetAttribute("id")}: {thing.GetAttribute("model")}";
                foreach (var p in Points(thing))
                {
                    // Only the listed points are tested, not the lines between them, so a path may
                    // still cut a corner of a building without failing.
                    Assert.True(Inside(outline, p), $"{what} has a point {p} outside its area");
                    Assert.False(city.Buildings.Any(b => Inside(b, p)), $"{what} has a point {p} inside a building");
                    Assert.False(Inside(city.River, p), $"{what} has a point {p} in the river");
                }
            }
        }
    }

    [Fact]
    public void Standing_decorations_keep_their_place_and_turn_their_fronts_into_the_area()
    {
        // The camera view moves and turns every decoration that is not a "sign", and with no fixed facing it lays a sign
        // flat towards the camera; a standing decoration is therefore a sign with a facing. Its front (+z, west at facing 0)
        // is turned clockwise by the facing, so it looks along the bearing facing - 90.
        foreach (var area in Areas())
        {
            var outline = Points(area["polygon"]!);
            // The plain mean of the corner points, not the centre of the surface; it is good
            // enough to tell which way is inwards.
            var middle = new Vector2D(outline.Average(p => p.X), outline.Average(p => p.Y));
            foreach (var decoration in area["decorations"]!.ChildNodes.Cast<XmlElement>().Where(d => d.GetAttribute("type") == "static"))
            {
                var what = $"{area.GetAttribute("id")}: {decoration.GetAttribute("model")}";
                Assert.True(decoration.GetAttribute("ghoultype") == "sign", $"{what} stands still but is not a sign");
                var facing = Num(decoration.GetAttribute("facing"));
                Assert.InRange(facing, 0, 359.999);
                var at = Points(decoration)[0];
                // The bearing of the front in radians, clockwise from north. Facing 0 gives -90,
                // which is west, and facing 90 gives 0, which is north.
                var front = (facing - 90) * Math.PI / 180;
                // A degree of longitude is shorter than one of latitude by the cosine of the
                // latitude, so the east part is scaled to the same unit as the north part before
                // angles are compared.
                var towardsMiddle = new Vector2D((middle.X - at.X) * Math.Cos(at.Y * Math.PI / 180), middle.Y - at.Y);
                // Sine is the east part of a bearing and cosine the north part, so this is a dot
                // product. It is positive when the front points less than 90° away from the
                // middle: at facing 0 it needs the middle to lie to the west.
                Assert.True(Math.Sin(front) * towardsMiddle.X + Math.Cos(front) * towardsMiddle.Y > 0, $"{what} turns its back on the area");
            }
        }
    }

    [Fact]
    public void Occlusion_blocks_are_footprints_of_city_buildings()
    {
        // GeoJSON rings repeat their first point at the end, while the blocks do not, so the last
        // point is dropped. The key is text in latitude, longitude order with seven decimals; a
        // block must therefore list the same corners in the same order from the same start.
        var footprints = City().Buildings.Select(b => string.Join(";", b.Take(b.Count - 1).Select(p => $"{p.Y:F7},{p.X:F7}"))).ToHashSet();
        var blocks = Areas().SelectMany(a => a["occlusions"]!.ChildNodes.Cast<XmlElement>()).ToList();
        // Without this, a set with no blocks at all would pass the loop unseen.
        Assert.NotEmpty(blocks);
        foreach (var block in blocks)
        {
            var key = string.Join(";", Points(block).Select(p => $"{p.Y:F7},{p.X:F7}"));
            Assert.Contains(key, footprints);
        }
    }

    [Fact]
    public void Sponsors_have_logos_and_example_links_only()
    {
        var businesses = Xml("businesses").SelectNodes("//Location")!.Cast<XmlElement>().ToList();
        Assert.True(businesses.Count >= 8);
        // Sponsors with and without a link must both occur, so that the demo covers the two cases.
        Assert.Contains(businesses, b => b.HasAttribute("link"));
        Assert.Contains(businesses, b => !b.HasAttribute("link"));
        foreach (var b in businesses)
        {
            AssertResource("Logos/" + b.GetAttribute("thumb") + ".png");
            Assert.False(string.IsNullOrEmpty(b.GetAttribute("description")));
            // A link is optional, but one that is given must use the reserved example domain, so
            // the invented sponsors lead to no real business.
            if (b.HasAttribute("link")) Assert.StartsWith("https://example.org/", b.GetAttribute("link"));
            // Business points are read by position: longitude first, then latitude.
            foreach (var pt in b["polygon"]!.ChildNodes.Cast<XmlElement>())
                Assert.Equal("lng", pt.Attributes[0].Name);
        }
    }

    [Fact]
    public void Sound_areas_and_map_decorations_name_existing_resources()
    {
        var triggers = Xml("soundtriggers").SelectNodes("//Location")!.Cast<XmlElement>().ToList();
        Assert.True(triggers.Count >= 3);
        foreach (var t in triggers)
        {
            AssertResource("Sounds/" + t.GetAttribute("sound") + ".wav");
            Assert.True(Points(t["polygon"]!).Count >= 3);
        }
        var decorations = Xml("mapdecorations").SelectNodes("//MapDecorations/decorations/*")!.Cast<XmlElement>().ToList();
        // At least one moving and one static map decoration are required, so that both kinds are
        // shown.
        Assert.Contains(decorations, d => d.GetAttribute("type") != "static");
        Assert.Contains(decorations, d => d.GetAttribute("type") == "static");
        foreach (var d in decorations) AssertResource("DecorationPrefabs/" + d.GetAttribute("model") + ".glb");
    }

    [Fact]
    public void City_data_covers_the_offline_region_with_a_town()
    {
        using var config = JsonDocument.Parse(Assets.Files["city/quillmoor.json"]);
        var region = config.RootElement.GetProperty("region");
        var sw = region.GetProperty("southWest");
        var ne = region.GetProperty("northEast");
        // Degrees to radians times the earth's radius of 6371 km gives kilometres: 0.0135° of
        // latitude is about 1.50 km.
        var southNorth = (ne.GetProperty("lat").GetDouble() - sw.GetProperty("lat").GetDouble()) * Math.PI / 180 * 6371;
        var centreLat = config.RootElement.GetProperty("centre").GetProperty("lat").GetDouble();
        // East to west the distance also shrinks with the cosine of the latitude, taken at the
        // centre of the region.
        var westEast = (ne.GetProperty("lng").GetDouble() - sw.GetProperty("lng").GetDouble()) * Math.PI / 180 * 6371 * Math.Cos(centreLat * Math.PI / 180);
        Assert.InRange(southNorth, 1.45, 1.55);
        Assert.InRange(westEast, 2.15, 2.25);
        Assert.Equal("Quillmoor", config.RootElement.GetProperty("name").GetString());

        using var geo = JsonDocument.Parse(Assets.Files["city/quillmoor.geojson"]);
        var features = geo.RootElement.GetProperty("features").EnumerateArray().ToList();
        string Kind(JsonElement f) => f.GetProperty("properties").GetProperty("kind").GetString()!;
        var buildings = features.Where(f => Kind(f) == "building").ToList();
        Assert.True(buildings.Count >= 300);
        Assert.All(buildings, b => Assert.True(b.GetProperty("properties").GetProperty("height").GetDouble() > 2));
        Assert.Contains(features, f => Kind(f) == "river");
        Assert.Contains(features, f => Kind(f) == "park");
        Assert.Contains(features, f => Kind(f) == "square");
        // Features drawn as lines must each have a name that is neither missing nor empty.
        Assert.All(features.Where(f => f.GetProperty("geometry").GetProperty("type").GetString() == "LineString"),
            s => Assert.False(string.IsNullOrEmpty(s.GetProperty("properties").GetProperty("name").GetString())));
        // Outer rings run anticlockwise, as GeoJSON readers expect.
        foreach (var polygon in features.Where(f => f.GetProperty("geometry").GetProperty("type").GetString() == "Polygon"))
        {
            // Element 0 of the coordinates is the outer ring; any holes that follow are not
            // checked.
            var ring = polygon.GetProperty("geometry").GetProperty("coordinates")[0].EnumerateArray().Select(c => (X: c[0].GetDouble(), Y: c[1].GetDouble())).ToList();
            // Twice the signed area by the shoelace formula, positive when the ring runs
            // anticlockwise. The unit square (0,0), (1,0), (1,1), (0,1), (0,0) gives 0 + 1 + 1 + 0
            // = 2, and -2 when reversed. It relies on the ring repeating its first point, as no
            // closing pair is added.
            var area = ring.Zip(ring.Skip(1)).Sum(e => e.First.X * e.Second.Y - e.Second.X * e.First.Y);
            // The message is built even when the check passes, so a building without an id, or
            // another polygon without a name, throws here.
            Assert.True(area > 0, $"the ring of {Kind(polygon)} '{polygon.GetProperty("properties").GetProperty(Kind(polygon) == "building" ? "id" : "name")}' runs clockwise");
        }
    }

    [Theory]
    [InlineData("TargetPrefabs/", new[] { "Moving", "Restrained", "Captured" })]
    [InlineData("players/", new[] { "Idle", "walk" })]
    public void Models_carry_their_named_animation_states(string folder, string[] states)
    {
        var models = Models(folder);
        Assert.True(models.Count >= 4);
        foreach (var (path, model) in models)
        {
            Assert.Single(model.LogicalScenes);
            // Both lists are sorted, so order does not matter, but the names must match exactly,
            // letter case included, with none missing, extra or repeated.
            Assert.Equal(states.Order(), model.LogicalAnimations.Select(a => a.Name).Order());
            var height = Height(model);
            Assert.True(height is > 1.2f and < 1.8f, $"{path} is {height} m tall");
            var triangles = model.LogicalMeshes.SelectMany(m => m.Primitives).Sum(p => p.GetTriangleIndices().Count());
            // Triangles are added up over all parts of all meshes, so the limits hold for the
            // whole figure.
            Assert.InRange(triangles, 200, 3000);
        }
        if (folder == "players/") Assert.Contains(models, m => m.Path.EndsWith("/Boy1.glb"));
    }

    [Fact]
    public void Every_player_figure_has_its_picture_beside_its_model()
    {
        // The avatar chooser shows the picture of the same name as the figure's model.
        var figures = Models("players/").Select(m => m.Path[..^".glb".Length]).ToList();
        Assert.NotEmpty(figures);
        // The model path was cut before its extension, so the picture must be in the same folder
        // under the same name.
        foreach (var figure in figures) Assert.True(Assets.Files.ContainsKey(figure + ".png"), $"{figure} has no picture");
    }

    [Fact]
    public void Spirits_have_a_cloth_part_and_a_glow()
    {
        foreach (var (path, model) in Models("TargetPrefabs/"))
        {
            // Parts are recognised by the start of the node name, so renaming a node in the
            // generator can make this test fail even if the shape is unchanged.
            var cloth = model.LogicalNodes.Where(n => n.Name.StartsWith("Cloth")).ToList();
            Assert.NotEmpty(cloth);
            // Damping 1 marks a paused cloth, so content never uses it.
            Assert.All(cloth, c => Assert.NotEqual(1.0, c.Extras!["damping"]!.GetValue<double>()));
            // Single throws unless there is exactly one such node. Its extras must hold a colour
            // of three numbers and a radius above zero.
            var glow = model.LogicalNodes.Single(n => n.Name == "Glow");
            Assert.Equal(3, glow.Extras!["glow"]!["color"]!.AsArray().Count);
            Assert.True(glow.Extras!["glow"]!["radius"]!.GetValue<double>() > 0, path);
        }
    }

    [Fact]
    public void Sign_decorations_have_a_painted_board()
    {
        // The prefix runs on into the file name, so it picks the decoration models whose names
        // begin with Sign.
        var signs = Models("DecorationPrefabs/Sign");
        Assert.NotEmpty(signs);
        foreach (var (path, model) in signs)
        {
            Assert.Contains(model.LogicalNodes, n => n.Name == "BoardFace");
            // The picture must be inside the model file itself, as the bytes are parsed with no
            // folder to load others from.
            Assert.NotEmpty(model.LogicalImages);
        }
    }

    [Fact]
    public void Sounds_are_small_mono_clips_with_captions_for_speech()
    {
        foreach (var (path, bytes) in Assets.Files.Where(f => f.Key.EndsWith(".wav")))
        {
            // In a WAV file whose format chunk comes first, byte 22 holds the channel count, byte
            // 24 the sample rate and byte 34 the bits per sample. An extra chunk before it would
            // shift these offsets.
            Assert.Equal(1, BitConverter.ToInt16(bytes, 22));
            Assert.Equal(WavFile.SampleRate, BitConverter.ToInt32(bytes, 24));
            Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
            // A duration that cannot be read comes back as null, counts as 0 and so fails the
            // range.
            Assert.InRange(WavFile.Duration(bytes) ?? 0, 0.1, 30);
            if (Assets.IsSpeech(path))
                AssertResource("Captions/" + Path.GetFileNameWithoutExtension(path) + ".txt");
        }
        AssertResource("Sounds/IntroVoice.wav");
        AssertResource("Sounds/ghost.wav");
        // IsSpeech takes the full key, Resources folder included, while AssertResource adds that
        // folder itself. This check also keeps the caption rule from passing merely because no
        // sound counts as speech.
        Assert.True(Assets.IsSpeech("Resources/Sounds/IntroVoice.wav"));
    }

    private static void AssertResource(string path) =>
        Assert.True(Assets.Files.ContainsKey("Resources/" + path), $"missing resource {path}");

    /// <summary>
    /// Parses a fresh document on each call. Loading from the bytes leaves the choice of encoding
    /// to the XML reader, and an unknown name throws at the lookup.
    /// </summary>
    private static XmlDocument Xml(string name)
    {
        var doc = new XmlDocument();
        using var stream = new MemoryStream(Assets.Files[$"Resources/{name}.xml"]);
        doc.Load(stream);
        return doc;
    }

    private static List<XmlElement> Areas() => Xml("locations").GetElementsByTagName("Location").Cast<XmlElement>().ToList();

    /// <summary>Points of a list as (x = longitude, y = latitude).</summary>
    private static List<Vector2D> Points(XmlNode list) => list.ChildNodes.Cast<XmlElement>()
        .Select(p => new Vector2D(Num(p.GetAttribute("lng")), Num(p.GetAttribute("lat")))).ToList();

    /// <summary>
    /// The invariant culture keeps the decimal point on machines whose language uses a comma. A
    /// missing attribute makes the parse throw rather than count as zero.
    /// </summary>
    private static double Num(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>
    /// Even-odd rule with a ray towards greater longitudes. Area outlines and closed city rings can
    /// both be passed: a repeated last point only adds an edge of no length, which never meets the
    /// first condition.
    /// </summary>
    private static bool Inside(IReadOnlyList<Vector2D> polygon, Vector2D p)
    {
        var inside = false;
        // j trails i by one and starts at the last point, so the closing edge is included. The
        // first condition holds only when the ends lie on different sides of p, so the division by
        // their difference in Y is never by zero.
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
            if ((polygon[i].Y > p.Y) != (polygon[j].Y > p.Y) &&
                p.X < (polygon[j].X - polygon[i].X) * (p.Y - polygon[i].Y) / (polygon[j].Y - polygon[i].Y) + polygon[i].X)
                inside = !inside;
        return inside;
    }

    /// <summary>
    /// Returns the outer rings as they stand in the GeoJSON, longitude as X and with the first
    /// point repeated at the end. There must be exactly one river, and it must be a polygon, since
    /// Ring reads the first coordinate entry as a list of points.
    /// </summary>
    private static (List<List<Vector2D>> Buildings, List<Vector2D> River) City()
    {
        using var geo = JsonDocument.Parse(Assets.Files["city/quillmoor.geojson"]);
        List<Vector2D> Ring(JsonElement f) => f.GetProperty("geometry").GetProperty("coordinates")[0].EnumerateArray()
            .Select(c => new Vector2D(c[0].GetDouble(), c[1].GetDouble())).ToList();
        var features = geo.RootElement.GetProperty("features").EnumerateArray().ToList();
        string Kind(JsonElement f) => f.GetProperty("properties").GetProperty("kind").GetString()!;
        return (features.Where(f => Kind(f) == "building").Select(Ring).ToList(), Ring(features.Single(f => Kind(f) == "river")));
    }

    /// <summary>
    /// The prefix is matched below Resources and may be a folder or the start of a file name.
    /// Models are parsed anew on each call, and bytes that are not a valid GLB throw.
    /// </summary>
    private static List<(string Path, ModelRoot Model)> Models(string prefix) => Assets.Files
        .Where(f => f.Key.StartsWith("Resources/" + prefix) && f.Key.EndsWith(".glb"))
        .Select(f => (f.Key, ModelRoot.ParseGLB(f.Value)))
        .ToList();

    /// <summary>
    /// Measures the extent along Y, the up axis in glTF, in world space, so that scaled or shifted
    /// nodes count properly. Animation and skinning are not applied. A model without meshes gives
    /// negative infinity, which fails the height check.
    /// </summary>
    private static float Height(ModelRoot model)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var node in model.LogicalNodes.Where(n => n.Mesh is not null))
        {
            var world = node.WorldMatrix;
            foreach (var primitive in node.Mesh.Primitives)
                foreach (var p in primitive.GetVertexAccessor("POSITION").AsVector3Array())
                {
                    var y = Vector3.Transform(p, world).Y;
                    min = Math.Min(min, y);
                    max = Math.Max(max, y);
                }
        }
        return max - min;
    }

    /// <summary>
    /// Walks up from the folder of the test binaries to the nearest one holding the solution file,
    /// so it works from any build output folder inside the repository. Whether the assets folder
    /// exists is not checked here.
    /// </summary>
    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Wispwatch.slnx")))
                return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("repository root not found");
    }

    private readonly record struct Vector2D(double X, double Y);
}
