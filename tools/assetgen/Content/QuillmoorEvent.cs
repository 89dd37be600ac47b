/*
 * Lays out the demo event on a generated city as plain data, which Generator then turns into XML,
 * pictures and speech. Create is the entry point: its local functions place signs and kerbside
 * decorations, pick nearby buildings and build an area along a street, while areas on open ground
 * have their coordinates written by hand. Positions are local metres with x to the east and y to
 * the north. Areas, businesses and prizes are joined by plain id strings, so an id has to be
 * changed everywhere it is used.
 */
using Wispwatch.Tools.AssetGen.City;
using Wispwatch.Tools.AssetGen.Geometry;

namespace Wispwatch.Tools.AssetGen.Content;

/// <summary>The Wispwatch event in Quillmoor: its hunt areas, sponsors, sound areas and map decorations.</summary>
internal sealed class QuillmoorEvent
{
    /// <summary>
    /// Kept in the order Create adds them, which is also the order in which Generator paints
    /// thumbnails and speaks introductions. The id goes into the thumbnail, caption and sound file
    /// names, so two areas must not share one.
    /// </summary>
    public required IReadOnlyList<HuntAreaPlan> Areas { get; init; }
    public required IReadOnlyList<BusinessPlan> Businesses { get; init; }
    public required IReadOnlyList<SoundAreaPlan> SoundAreas { get; init; }
    public required IReadOnlyList<ArPointPlan> MapDecorations { get; init; }
    public required IReadOnlyList<P2> MapDecorationsOutline { get; init; }

    /// <summary>
    /// Generator uses this one string twice, as the speech of the clip IntroVoice and as its
    /// caption, so the two agree whenever the clip is synthesised.
    /// </summary>
    public const string IntroVoiceText =
        "Welcome to the Wispwatch! When night falls on Quillmoor, friendly spirits drift out along its streets. " +
        "Walk to a glowing area on the map, find its spirit, keep it in view, and bottle it. " +
        "Stay on the pavements, watch for traffic, and have a spooky night.";

    /// <summary>The prize pictures: id, the prize's name on the picture, and its emblem.</summary>
    public static IReadOnlyList<(string Id, string Title, string Emblem)> Prizes { get; } =
    [
        ("lanternhamper", "Midnight Lantern Hamper", "lantern"),
        ("riverpicnic", "Riverside Picnic", "basket"),
        ("sweetjar", "Giant Humbug Jar", "sweet"),
        ("moonsundae", "Moonlit Sundae Party", "cone"),
        ("theatretickets", "Front-Row Seats", "ticket"),
        ("glowbike", "Glow-Wheel Bicycle", "wheel"),
        ("cakebox", "Celebration Cake", "cake"),
        ("storybundle", "Spooky Story Bundle", "book"),
        ("harvestbasket", "Harvest Moon Basket", "pumpkin"),
        ("innsupper", "Fireside Supper", "cup"),
    ];

    /// <summary>Compass heading of a local vector: 0 north, clockwise, degrees in [0, 360).</summary>
    public static double Heading(P2 v)
    {
        // Atan2 gets x first here, which swaps the usual axes so that the angle starts at north
        // and grows clockwise. East (1, 0) gives 90 and south (0, -1) gives 180; west (-1, 0)
        // gives -90, which the next line lifts to 270. A zero vector gives 0, so two equal points
        // read as north.
        var h = Math.Atan2(v.X, v.Y) * 180 / Math.PI;
        return Math.Round(h < 0 ? h + 360 : h);
    }

    /// <summary>
    /// The "facing" that turns a decoration's front towards a compass bearing in the camera view. That view turns a model
    /// (front along its +z, which points west there) clockwise by its facing, so a front towards bearing b needs b + 90.
    /// </summary>
    public static double ArFacing(double bearing) => (bearing + 90) % 360;

    /// <summary>
    /// A decoration that stands still with its front towards <paramref name="lookAt"/>. It is written as a "sign": the
    /// camera view keeps only signs where they are and as they are turned, and turns every other decoration towards its
    /// (for a standing one, meaningless) direction of travel.
    /// </summary>
    public static ArPointPlan Standing(string model, P2 at, P2 lookAt, double elevation = 0) =>
        new("static", model, "none", "sign", [at], Elevation: elevation, Facing: ArFacing(Heading(lookAt - at)));

    /// <summary>
    /// The city must have streets with the names used below, such as Mill Lane and Quill Bridge,
    /// because StreetSpan takes the first match and throws InvalidOperationException when there is
    /// none. The anchors and hand-written coordinates are fixed numbers that do not move with the
    /// city, so a change to the town's layout means checking them again.
    /// </summary>
    public static QuillmoorEvent Create(CityPlan city)
    {
        var areas = new List<HuntAreaPlan>();

        // A signpost at the street's left edge, turned half across the street and half along it towards the area's middle:
        // the camera view shows it only to players inside the area, and an arrow on its right then points further in.
        ArPointPlan Sign(StreetSpan span, double along, string model)
        {
            // The sight line adds two unit vectors at right angles, one to the right across the
            // street and one along it towards the anchor, so the sign is turned 45 degrees between
            // them. On a street running north, along = 14 gives right (1, 0) plus back (0, -1):
            // heading 135 and facing 225. With along = -45 the second part is (0, 1), giving
            // heading 45 and facing 135. Both directions are those at the anchor, not at the
            // sign's own place.
            var at = span.At(along, span.HalfWidth - 0.6);
            var towardsMiddle = span.Direction * (along < 0 ? 1 : -1);
            return Standing(model, at, at + (span.Direction.Left * -1 + towardsMiddle).Normalised());
        }

        // A standing decoration at the edge of the street, looking across it.
        ArPointPlan Kerbside(StreetSpan span, string model, double along, double across, double elevation = 0)
        {
            // The sign of across picks the side, positive for left and negative for right, and a
            // size above HalfWidth puts the model beyond the street's edge. It looks at the
            // centreline point at the same distance along, so across must not be 0: the two points
            // would coincide and Heading would have no direction to read.
            var at = span.At(along, across);
            return Standing(model, at, span.At(along), elevation);
        }

        // A building counts as soon as one footprint corner lies inside the outline, so it may
        // reach beyond the area. The sort has to come before the cut, so that the ten kept are
        // those whose centres are nearest the anchor. OrderBy is stable, so ties keep the city's
        // order and the same city gives the same list.
        List<Building> Blocks(IReadOnlyList<P2> outline, P2 anchor) => city.Buildings
            .Where(b => b.Footprint.Any(c => Shapes.Contains(outline, c)))
            .OrderBy(b => (b.Centre - anchor).Length)
            .Take(10)
            .ToList();

        // Builds an area whose outline follows a street. near does two jobs: it picks the closest
        // street of that name, and the nearest point on that street becomes distance 0. length is
        // split evenly, so 130 reaches from -65 to 65, and StreetSpan clamps distances that run
        // past a street's end. halfWidth is the area's reach from the centreline, not the street's
        // own half width.
        HuntAreaPlan Along(string id, string title, string street, P2 near, double length, double halfWidth, Func<StreetSpan, ArPointPlan> spirit,
            Func<StreetSpan, IReadOnlyList<ArPointPlan>> decorations, SpiritLook look, string sponsor, string prize, string code,
            string prizeText, string offerText, string intro)
        {
            // One span serves the outline, spirit, decorations and buildings, so their distances
            // count from the same anchor. spirit and decorations are functions because they need
            // this span, which depends on the street lookup.
            var span = new StreetSpan(city, street, near);
            var outline = span.Outline(length, halfWidth);
            return new HuntAreaPlan
            {
                Id = id, Title = title, Outline = outline, Spirit = spirit(span), Decorations = decorations(span),
                Occlusions = Blocks(outline, span.At(0)), Sponsor = sponsor, Prize = prize, OfferCode = code,
                PrizeText = prizeText, OfferText = offerText, IntroSpeech = intro, Look = look,
            };
        }

        // Market Square: the spirit circles the square itself.
        {
            var span = new StreetSpan(city, "High Street", new P2(56, 0));
            // The box measures 126 m by 100 m and its middle is (49, 36), the point the welcome
            // sign looks at. The spirit's loop from (28, 28) to (86, 58) stays inside it, around
            // the cauldron. The bat moves, so it is built directly: Standing would make it a
            // static sign.
            var outline = Shapes.Box(-14, -14, 112, 86);
            areas.Add(new HuntAreaPlan
            {
                Id = "marketsquare",
                Title = "Market Square",
                Outline = outline,
                Spirit = new ArPointPlan("polygon", "Wisp1", "chime", "the Lantern Wisp",
                    [new(28, 28), new(86, 28), new(86, 58), new(28, 58)], Elevation: 0.4, CaptureRange: 35, VisibleRange: 70, Speed: 1.1),
                Decorations =
                [
                    Standing("SignWelcome", new P2(18, 16), new P2(49, 36)),
                    Standing("Cauldron", new P2(56, 43), new P2(56, 0)),
                    Standing("Lantern", new P2(20, 20), new P2(56, 43)),
                    Standing("Lantern", new P2(92, 20), new P2(56, 43)),
                    new ArPointPlan("polygon", "Bat", "none", "bat", [new(30, 70), new(80, 75), new(60, 30)], Elevation: 9, Speed: 3),
                ],
                Occlusions = Blocks(outline, new P2(56, 42)),
                Sponsor = "corvidcoffee",
                Prize = "lanternhamper",
                OfferCode = "wispbrew",
                PrizeText = "Catch the Lantern Wisp to enter the draw for a Midnight Lantern Hamper from Corvid Coffee House.",
                OfferText = "Free cinnamon bat biscuit with any hot drink at Corvid Coffee House.",
                IntroSpeech = "Market Square. Something golden is circling the old market stalls. Follow the glow around the square.",
                Look = new SpiritLook("Wisp1", (1.0f, 0.78f, 0.30f), (1.0f, 0.85f, 0.40f), "plain"),
            });
        }

        // A static spirit has a single point, here the anchor itself. The sign at 14 lies past the
        // anchor and so looks back towards it.
        areas.Add(Along("oldmill", "The Old Mill", "Mill Lane", new P2(-485, -185), 130, 32,
            s => new ArPointPlan("static", "Wisp2", "bubble", "the Millpond Wisp", [s.At(0)], Elevation: 0.4, CaptureRange: 30, VisibleRange: 60),
            s => [Sign(s, 14, "SignWispWarning"), Kerbside(s, "Lantern", -18, s.HalfWidth - 0.5)],
            new SpiritLook("Wisp2", (0.35f, 0.70f, 1.0f), (0.45f, 0.80f, 1.0f), "hat"),
            "ferrymans", "riverpicnic", "millwheel",
            "Bottle the Millpond Wisp to enter the draw for a Riverside Picnic for four.",
            "Ten percent off any supper at Ferryman's Fish & Chips.",
            "The Old Mill. The wheel stopped turning long ago, but a blue light still bobs by the mill door."));

        // The path's four points are evenly spaced at about -50, -16.7, 16.7 and 50, which leaves
        // 20 m to each end of the 140 m area. The further gravestone lies HalfWidth + 23 to the
        // right of the centreline, so it is within the area's 38 m only while the street is
        // narrower than 30 m.
        areas.Add(Along("churchyard", "St Wendel's Churchyard", "Church Street", new P2(-20, 290), 140, 38,
            s => new ArPointPlan("path", "Wisp3", "bell", "the Belfry Phantom", s.Points(-50, 50, 4), Elevation: 0.5, CaptureRange: 30, VisibleRange: 60, Speed: 0.9),
            // The gravestones and candles stand inside the churchyard's edge, beyond the houses along the street.
            s => [Sign(s, -30, "SignThisWay"), Kerbside(s, "Gravestone", 8, -(s.HalfWidth + 20)),
                  Kerbside(s, "Gravestone", 16, -(s.HalfWidth + 23)), Kerbside(s, "Candles", -5, -(s.HalfWidth + 19))],
            new SpiritLook("Wisp3", (0.70f, 0.50f, 1.0f), (0.78f, 0.60f, 1.0f), "horns"),
            "sweetshop", "sweetjar", "belfry",
            "Catch the Belfry Phantom to enter the draw for a giant jar of Quillmoor humbugs.",
            "A free bag of ghost gums with any purchase at Quillmoor Sweet Shop.",
            "St Wendel's Churchyard. When the bells ring, a violet phantom drifts up and down Church Street."));

        areas.Add(Along("quillbridge", "Quill Bridge", "Bridge Street", new P2(20, -245), 150, 26,
            s => new ArPointPlan("path", "Wisp4", "whoo", "the River Sprite", s.Points(-55, 40, 3), Elevation: 0.5, CaptureRange: 30, VisibleRange: 65, Speed: 1.0),
            s => [Sign(s, -45, "SignWispWarning"), Kerbside(s, "Lantern", 10, s.HalfWidth - 0.5)],
            new SpiritLook("Wisp4", (0.30f, 0.95f, 0.85f), (0.40f, 1.0f, 0.90f), "scarf"),
            "icecream", "moonsundae", "quillwater",
            "Catch the River Sprite to enter the draw for a Moonlit Sundae party for six.",
            "Buy one scoop, get a second scoop free at Moonlit Ice Cream Parlour.",
            "Quill Bridge. The river sprite loves the bridge. It skips from bank to bank; watch it from the pavement."));

        // Negative across values put the ghost 2 m to the right of the centreline and both
        // pumpkins at the right edge, 8 m before and after it, while Sign uses the left edge
        // opposite.
        areas.Add(Along("lanterntheatre", "Lantern Theatre", "High Street", new P2(250, 6), 130, 34,
            s => new ArPointPlan("static", "Wisp5", "giggle", "the Curtain Ghost", [s.At(0, -2)], Elevation: 0.4, CaptureRange: 30, VisibleRange: 60),
            s => [Sign(s, -25, "SignThisWay"), Kerbside(s, "Pumpkin", 8, -(s.HalfWidth - 0.6)), Kerbside(s, "Pumpkin", -8, -(s.HalfWidth - 0.6))],
            new SpiritLook("Wisp5", (1.0f, 0.45f, 0.60f), (1.0f, 0.55f, 0.70f), "crown"),
            "foxglove", "theatretickets", "encore",
            "Catch the Curtain Ghost to enter the draw for two front-row seats at the Lantern Theatre winter show.",
            "A free glow-in-the-dark spinning top at Foxglove Toys.",
            "Lantern Theatre. The show is over, but one actor never left the stage door. Say hello to the Curtain Ghost."));

        // Hollow Green: a circuit round the bandstand.
        {
            // The owlhoots sound area further down lies wholly inside this box, 10 m in from the
            // west, east and north sides and 40 m from the south, so if the green is moved, both
            // sets of numbers have to change.
            var outline = Shapes.Box(-535, 362, -252, 558);
            // The sign at (-400, 370) stands 8 m inside the south edge and looks at (-392, 476):
            // the vector (8, 106) gives heading 4 and facing 94. The bonfire's position is written
            // again in MapDecorations, so move both together.
            areas.Add(new HuntAreaPlan
            {
                Id = "hollowgreen",
                Title = "Hollow Green",
                Outline = outline,
                Spirit = new ArPointPlan("polygon", "Wisp6", "chime", "the Glade Wisp",
                    [new(-470, 430), new(-320, 440), new(-315, 520), new(-465, 515)], Elevation: 0.5, CaptureRange: 35, VisibleRange: 70, Speed: 1.2),
                Decorations =
                [
                    Standing("SignWelcome", new P2(-400, 370), new P2(-392, 476)),
                    Standing("Bonfire", new P2(-440, 470), new P2(-392, 476)),
                    Standing("Owl", new P2(-300, 500), new P2(-392, 476), elevation: 2.5),
                    new ArPointPlan("polygon", "Bat", "none", "bat", [new(-480, 420), new(-300, 450), new(-380, 530)], Elevation: 8, Speed: 3),
                ],
                Occlusions = Blocks(outline, new P2(-394, 474)),
                Sponsor = "lamplighter",
                Prize = "glowbike",
                OfferCode = "gladelight",
                PrizeText = "Catch the Glade Wisp to enter the draw for a bicycle with glowing wheel lights.",
                OfferText = "A free safety light fitting and bell check at Lamplighter Cycles.",
                IntroSpeech = "Hollow Green. A green wisp is dancing around the bandstand. Stay on the paths and follow it round.",
                Look = new SpiritLook("Wisp6", (0.55f, 1.0f, 0.45f), (0.60f, 1.0f, 0.50f), "ears"),
            });
        }

        areas.Add(Along("stationroad", "Station Road", "Station Road", new P2(732, 500), 150, 34,
            s => new ArPointPlan("path", "Wisp7", "whoo", "the Steam Spook", s.Points(-55, 55, 4, 1.5), Elevation: 0.5, CaptureRange: 30, VisibleRange: 65, Speed: 1.1),
            s => [Sign(s, 30, "SignWelcome"), Kerbside(s, "Lantern", -10, s.HalfWidth - 0.5)],
            new SpiritLook("Wisp7", (1.0f, 0.60f, 0.25f), (1.0f, 0.68f, 0.30f), "hat"),
            "nightjar", "cakebox", "lasttrain",
            "Catch the Steam Spook to enter the draw for a Nightjar Bakery celebration cake.",
            "Two pumpkin buns for the price of one at Nightjar Bakery.",
            "Station Road. The last train left hours ago, yet something orange is pacing the platform road."));

        areas.Add(Along("library", "Quillmoor Library", "High Street", new P2(-300, 5), 130, 34,
            s => new ArPointPlan("static", "Wisp8", "giggle", "the Inkblot Ghost", [s.At(0, 2)], Elevation: 0.4, CaptureRange: 30, VisibleRange: 60),
            s => [Sign(s, -20, "SignThisWay"), Kerbside(s, "Candles", -6, s.HalfWidth - 0.6)],
            new SpiritLook("Wisp8", (0.45f, 0.55f, 1.0f), (0.55f, 0.62f, 1.0f), "horns"),
            "hollowoak", "storybundle", "inkwell",
            "Catch the Inkblot Ghost to enter the draw for a bundle of spooky storybooks.",
            "Fifteen percent off any book at Hollow Oak Books.",
            "Quillmoor Library. The books are shelved, the lights are out, and an inky little ghost is reading by the door."));

        // Riverside Meadow: a circuit across the meadow beside the river walk.
        {
            // The five corners follow a north side that slants down to the east, where a box would
            // also take in the ground beyond it. The type has to be spelled out, since var cannot
            // infer one from a collection expression.
            IReadOnlyList<P2> outline = [new(290, -610), new(710, -625), new(710, -440), new(450, -368), new(290, -338)];
            // A lookAt point only sets a direction and may lie outside the area: at x = 500 the
            // outline's north side is at about -382, yet the scarecrow looks at (500, -370). That
            // is due north of it, so its heading is 0 and its facing 90. The pumpkin beside it
            // looks the same way.
            areas.Add(new HuntAreaPlan
            {
                Id = "riversidemeadow",
                Title = "Riverside Meadow",
                Outline = outline,
                Spirit = new ArPointPlan("polygon", "Wisp9", "bubble", "the Willow Wisp",
                    [new(340, -420), new(640, -520), new(620, -585), new(360, -565)], Elevation: 0.5, CaptureRange: 35, VisibleRange: 70, Speed: 1.3),
                Decorations =
                [
                    Standing("SignWispWarning", new P2(400, -378), new P2(490, -476)),
                    Standing("Scarecrow", new P2(500, -500), new P2(500, -370)),
                    Standing("Pumpkin", new P2(505, -497), new P2(505, -370)),
                ],
                Occlusions = Blocks(outline, new P2(500, -500)),
                Sponsor = "pumpkinpip",
                Prize = "harvestbasket",
                OfferCode = "willowisp",
                PrizeText = "Catch the Willow Wisp to enter the draw for a Harvest Moon fruit basket.",
                OfferText = "A free toffee apple with any purchase at Pumpkin & Pip Greengrocer.",
                IntroSpeech = "Riverside Meadow. A pale wisp drifts over the meadow grass. Follow it across the field by the river walk.",
                Look = new SpiritLook("Wisp9", (0.80f, 0.95f, 1.0f), (0.85f, 1.0f, 1.0f), "scarf"),
            });
        }

        // The bat travels, so it is built directly, with path points at -40, 0 and 40, each 3 m to
        // the left of the centreline and at elevation 7, above the shade at 0.4.
        areas.Add(Along("rookeryhall", "Rookery Hall", "Rookery Lane", new P2(-215, -634), 130, 34,
            s => new ArPointPlan("static", "Wisp10", "bell", "the Rookery Shade", [s.At(0, -1.5)], Elevation: 0.4, CaptureRange: 30, VisibleRange: 60),
            s => [Sign(s, -20, "SignThisWay"), Kerbside(s, "Owl", 12, -(s.HalfWidth - 0.5), elevation: 1.5),
                  new ArPointPlan("path", "Bat", "none", "bat", s.Points(-40, 40, 3, 3), Elevation: 7, Speed: 2.5)],
            new SpiritLook("Wisp10", (0.95f, 0.55f, 0.95f), (1.0f, 0.62f, 1.0f), "crown"),
            "mothandlamp", "innsupper", "rookery",
            "Catch the Rookery Shade to enter the draw for a fireside supper for two at the Moth & Lamp Inn.",
            "A free mug of hot spiced apple at the Moth & Lamp Inn.",
            "Rookery Hall. The rooks are asleep in the tall trees, and a shy pink shade is waiting by the gate."));

        // The theatre's sound outline shares its anchor with the hunt area but reaches only 30 m
        // each way where the area reaches 65. The boat's path keeps the order of the river's
        // centreline and drops the points 900 m or more east or west of the origin.
        return new QuillmoorEvent
        {
            Areas = areas,
            Businesses = Sponsors(),
            SoundAreas =
            [
                new("churchbells", "ChurchBells", Shapes.Box(-215, 232, -42, 348)),
                new("riverwhispers", "RiverWhispers", new StreetSpan(city, "Quill Bridge", new P2(24, -285)).Outline(90, 20)),
                new("owlhoots", "OwlHoots", Shapes.Box(-525, 402, -262, 548)),
                new("theatrehum", "TheatreMusic", new StreetSpan(city, "High Street", new P2(250, 6)).Outline(60, 14)),
            ],
            // Map decorations are drawn over a whole town, so they are scaled up to stay visible from above. The map turns
            // a model by its facing from north, clockwise; the moving ones face 0 so that they look where they go (the
            // map's own turn follows their travel), and the standing ones face south, towards a map seen from the south.
            MapDecorations =
            [
                new("polygon", "Bat", "none", "bat", [new(-200, 150), new(150, 250), new(300, -50), new(-100, -120)], Speed: 8, Facing: 0, Scale: 10),
                new("polygon", "Bat", "none", "bat", [new(400, 300), new(700, 200), new(600, 600), new(350, 520)], Speed: 7, Facing: 0, Scale: 10),
                new("path", "LanternBoat", "none", "boat", city.River.Centreline.Where(p => Math.Abs(p.X) < 900).ToList(), Speed: 2, Facing: 0, Scale: 6),
                new("static", "Owl", "none", "sign", [new(-157, 301)], Facing: 180, Scale: 8),
                new("static", "Bonfire", "none", "sign", [new(-440, 470)], Facing: 180, Scale: 5),
                new("static", "SignWelcome", "none", "sign", [new(760, 520)], Facing: 180, Scale: 5),
            ],
            MapDecorationsOutline = Shapes.Box(-city.HalfWidth, -city.HalfHeight, city.HalfWidth, city.HalfHeight),
        };
    }

    /// <summary>
    /// Each id here is the Sponsor of exactly one area in Create and also names a logo picture, so
    /// renaming one means changing both lists. The fourth value is a web page, or null for a
    /// business listed without one.
    /// </summary>
    private static IReadOnlyList<BusinessPlan> Sponsors() =>
    [
        new("corvidcoffee", "Corvid Coffee House", "Roasted on the High Street since the year the mill stopped. Try the Midnight Mocha with a bat biscuit.", "https://example.org/quillmoor/corvid-coffee", "cup", (120, 78, 160)),
        new("mothandlamp", "The Moth & Lamp Inn", "A warm fire, a quiet corner and hot spiced apple for every spirit hunter.", "https://example.org/quillmoor/moth-and-lamp", "moth", (214, 150, 60)),
        new("hollowoak", "Hollow Oak Books", "New and second-hand books, with a whole shelf of ghost stories for brave readers.", "https://example.org/quillmoor/hollow-oak-books", "book", (70, 130, 90)),
        new("nightjar", "Nightjar Bakery", "Bread at dawn, pumpkin buns at dusk. Open late for the Wispwatch.", null, "bun", (230, 120, 40)),
        new("sweetshop", "Quillmoor Sweet Shop", "Jars of humbugs, ghost gums and toffee from floor to ceiling.", "https://example.org/quillmoor/sweet-shop", "sweet", (220, 80, 140)),
        new("pumpkinpip", "Pumpkin & Pip Greengrocer", "Fresh fruit and vegetables from the farms around the moor, and the best toffee apples in town.", null, "pumpkin", (240, 130, 30)),
        new("foxglove", "Foxglove Toys", "Wooden toys, puzzles and glow-in-the-dark treasures for little spirit hunters.", "https://example.org/quillmoor/foxglove-toys", "star", (170, 90, 200)),
        new("ferrymans", "Ferryman's Fish & Chips", "Fish suppers by the river, wrapped the old way. Follow the smell down Tanner's Row.", null, "fish", (60, 140, 200)),
        new("lamplighter", "Lamplighter Cycles", "Bicycle repairs and bright lights, so you can be seen on dark Quillmoor nights.", "https://example.org/quillmoor/lamplighter-cycles", "wheel", (240, 200, 60)),
        new("icecream", "Moonlit Ice Cream Parlour", "Ice cream in every colour of the night sky, even in winter.", null, "cone", (120, 200, 230)),
    ];
}
