/*
 * Holds the fixed data the town grows from, with the origin where High Street, Church Street and
 * Bridge Street meet. CityBuilder reads it in stages: streets and river first, then landmarks,
 * open spaces as ground to keep clear, and shop sites once the buildings stand. Streets are found
 * by name there, and sponsors' buildings are looked up by name when the content is written, so a
 * renamed entry must be changed in those places too.
 */
using Wispwatch.Tools.AssetGen.Geometry;

namespace Wispwatch.Tools.AssetGen.City;

/// <summary>
/// The hand-drawn part of Quillmoor: the river, the main streets, open spaces, landmarks
/// and the shop sites the sponsors occupy. Coordinates are local metres (x east, y north).
/// </summary>
internal static class QuillmoorLayout
{
    public const string Name = "Quillmoor";
    // A moorland spot with no town of its own; the whole street plan is invented.
    public const double CentreLatitude = 54.1050;
    /// <summary>
    /// With the latitude, this anchors local (0, 0) on the globe; changing the pair moves the town
    /// without touching its plan.
    /// </summary>
    public const double CentreLongitude = -2.5600;
    /// <summary>
    /// The map spans 2200 by 1500 m, and plot corners must stay 4 m inside it. The street
    /// coordinates and the range of x used for lanes are written out separately, so they do not
    /// follow a change here.
    /// </summary>
    public const double HalfWidth = 1100;
    public const double HalfHeight = 750;

    /// <summary>
    /// The ends lie 60 m beyond the map's half width, so the water runs right across it. The last
    /// value is the full width, which puts each bank 18 m from this centreline.
    /// </summary>
    public static River River { get; } = new("Quill Water",
    [
        new(-1160, -120), new(-800, -180), new(-450, -260), new(-150, -300),
        new(150, -270), new(450, -330), new(800, -430), new(1160, -470),
    ], 36);

    /// <summary>
    /// Streets that meet share or nearly share a point. Bridge Street is two entries with Quill
    /// Bridge between them: near x = 20 the river's centre is at about y = -283 and its banks near
    /// -265 and -301, inside the bridge's run from -245 to -322. A lookup by name returns the
    /// northern part, as the first match.
    /// </summary>
    public static IReadOnlyList<Street> MainStreets { get; } =
    [
        new("High Street", "primary", [new(-1100, 20), new(-700, 12), new(-350, 4), new(0, 0), new(350, 8), new(700, 30), new(1100, 55)]),
        new("Church Street", "secondary", [new(-30, 750), new(-25, 500), new(-15, 250), new(0, 0)]),
        new("Bridge Street", "secondary", [new(0, 0), new(10, -150), new(20, -245)]),
        new("Quill Bridge", "secondary", [new(20, -245), new(27, -322)], Bridge: true),
        new("Bridge Street", "secondary", [new(27, -322), new(40, -480), new(60, -750)]),
        new("Lantern Row", "secondary", [new(-680, 750), new(-670, 400), new(-660, 12)]),
        new("Station Road", "secondary", [new(700, 30), new(710, 300), new(732, 540), new(740, 750)]),
        new("Northgate", "secondary", [new(-1100, 390), new(-680, 385), new(-300, 375), new(-20, 370), new(300, 380), new(710, 395), new(1100, 410)]),
        new("Candle Street", "residential", [new(-1100, 205), new(-680, 200), new(-20, 195), new(705, 205), new(1100, 210)]),
        new("Moth Lane", "residential", [new(-1100, 580), new(-680, 575), new(-25, 560), new(732, 560)]),
        new("Mill Lane", "residential", [new(-1100, -50), new(-800, -110), new(-450, -190), new(-150, -230), new(150, -200), new(450, -260), new(800, -360), new(1100, -400)]),
        new("Riverside Walk", "footway", [new(-1100, -172), new(-800, -232), new(-450, -312), new(-150, -352), new(150, -322), new(450, -382), new(800, -482), new(1100, -522)]),
        new("Rookery Lane", "secondary", [new(-1100, -620), new(-500, -640), new(0, -622), new(500, -650), new(1100, -680)]),
        new("Tanner's Row", "residential", [new(-400, 4), new(-402, -180)]),
        new("Wick Lane", "residential", [new(350, 8), new(352, -232)]),
        new("Ferry Lane", "residential", [new(-850, 16), new(-852, -98)]),
    ];

    /// <summary>
    /// Box takes the west, south, east and north edges, so Market Square is 88 by 60 m. Lanes and
    /// street plots keep out of these outlines, but landmarks are not checked, which lets the
    /// bandstand stand on Hollow Green.
    /// </summary>
    public static IReadOnlyList<OpenSpace> OpenSpaces { get; } =
    [
        new("Market Square", "square", Shapes.Box(12, 12, 100, 72)),
        new("Station Forecourt", "square", Shapes.Box(745, 470, 774, 570)),
        new("St Wendel's Churchyard", "cemetery", Shapes.Box(-215, 232, -42, 348)),
        new("Hollow Green", "park", Shapes.Box(-525, 402, -262, 548)),
        new("Orchard Park", "park", Shapes.Box(300, 405, 560, 545)),
        new("Riverside Meadow", "park", [new(300, -600), new(700, -615), new(700, -478), new(450, -408), new(300, -382)]),
    ];

    /// <summary>Landmark buildings placed by hand before the streets are filled in.</summary>
    public static IReadOnlyList<(string Name, P2[] Footprint, double Height)> Landmarks { get; } =
    [
        ("Quillmoor Town Hall", Shapes.Box(20, 82, 92, 106), 16),
        ("St Wendel's Church", Shapes.Box(-150, 290, -100, 310), 17),
        ("St Wendel's Tower", Shapes.Box(-163, 295, -151, 307), 32),
        ("The Old Mill", Shapes.Box(-505, -225, -465, -198), 14),
        ("Lantern Theatre", Shapes.Box(215, -45, 285, -12), 17),
        ("Quillmoor Library", Shapes.Box(-330, 16, -272, 44), 12),
        ("Quillmoor Station", Shapes.Box(780, 470, 800, 570), 10),
        ("Hollow Green Bandstand", Shapes.Box(-400, 468, -388, 480), 5),
        ("Rookery Hall", Shapes.Box(-250, -700, -180, -658), 13),
        ("The Lantern Works", Shapes.Box(880, -346, 960, -302), 11),
    ];

    /// <summary>Shop sites: the nearest ordinary building to each point takes the name.</summary>
    public static IReadOnlyList<(string Name, P2 Near)> ShopSites { get; } =
    [
        ("Corvid Coffee House", new(130, -25)),
        ("The Moth & Lamp Inn", new(-120, 28)),
        ("Hollow Oak Books", new(-480, 30)),
        ("Nightjar Bakery", new(520, 40)),
        ("Quillmoor Sweet Shop", new(-30, 120)),
        ("Pumpkin & Pip Greengrocer", new(-700, 230)),
        ("Foxglove Toys", new(560, -20)),
        ("Ferryman's Fish & Chips", new(-380, -150)),
        ("Lamplighter Cycles", new(690, 420)),
        ("Moonlit Ice Cream Parlour", new(20, -190)),
    ];
}
