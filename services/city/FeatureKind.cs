namespace Wispwatch.City;

/// <summary>What one feature of the map data becomes in the model.</summary>
internal enum FeatureClass
{
    Unknown,
    Street,
    Building,
    River,
    Water,
    Area,
}

/// <summary>
/// A feature's kind as the reader understood it: the class it goes into, the street or area kind, and for an unknown one
/// the label it is reported under.
/// </summary>
internal readonly record struct FeatureKind(FeatureClass Class, string Label, StreetKind Street = default, AreaKind Area = default)
{
    public static FeatureKind Unknown(string label) => new(FeatureClass.Unknown, label);

    /// <summary>A feature of the city's own GeoJSON, known by its "kind".</summary>
    public static FeatureKind OfDemoKind(string kind, bool isLine) => (kind, isLine) switch
    {
        ("river", false) => new(FeatureClass.River, kind),
        ("water", false) => new(FeatureClass.Water, kind),
        ("park", false) => new(FeatureClass.Area, kind, Area: AreaKind.Park),
        ("square", false) => new(FeatureClass.Area, kind, Area: AreaKind.Square),
        ("cemetery", false) => new(FeatureClass.Area, kind, Area: AreaKind.Cemetery),
        ("primary", true) => new(FeatureClass.Street, kind, Street: StreetKind.Primary),
        ("secondary", true) => new(FeatureClass.Street, kind, Street: StreetKind.Secondary),
        ("residential", true) => new(FeatureClass.Street, kind, Street: StreetKind.Residential),
        ("footway", true) => new(FeatureClass.Street, kind, Street: StreetKind.Footway),
        ("building", false) => new(FeatureClass.Building, kind),
        _ => Unknown($"kind={kind}"),
    };

    /// <summary>A feature as GDAL's OpenStreetMap driver writes it, known by its tags.</summary>
    public static FeatureKind OfOsm(OsmTags tags, bool isLine, bool isPoint)
    {
        if (isPoint) return Unknown("point " + tags.KindLabel());
        if (isLine)
        {
            if (tags["highway"] is { } highway && StreetOf(highway) is { } street) return new(FeatureClass.Street, "highway=" + highway, Street: street);
            if (tags["waterway"] is "river" or "canal" or "stream" or "brook" or "ditch" or "drain") return new(FeatureClass.River, "waterway=" + tags["waterway"]);
            return Unknown(tags.KindLabel());
        }
        if (tags.Has("building")) return new(FeatureClass.Building, "building=" + tags["building"]);
        if (tags["natural"] is "water" or "wetland" || tags.Has("water") || tags["landuse"] is "reservoir" or "basin"
            || tags["waterway"] is "riverbank" or "dock")
            return new(FeatureClass.Water, tags.KindLabel());
        if (tags["landuse"] is "cemetery" || tags["amenity"] is "grave_yard")
            return new(FeatureClass.Area, tags.KindLabel(), Area: AreaKind.Cemetery);
        if (tags["place"] is "square" || tags["amenity"] is "marketplace" || tags["highway"] is "pedestrian")
            return new(FeatureClass.Area, tags.KindLabel(), Area: AreaKind.Square);
        if (tags["leisure"] is "park" or "garden" or "playground" or "common" or "nature_reserve" or "recreation_ground" or "pitch" or "village_green"
            || tags["landuse"] is "grass" or "meadow" or "forest" or "village_green" or "recreation_ground" or "allotments" or "orchard"
            || tags["natural"] is "wood" or "scrub" or "grassland" or "heath")
            return new(FeatureClass.Area, tags.KindLabel(), Area: AreaKind.Park);
        return Unknown(tags.KindLabel());
    }

    private static StreetKind? StreetOf(string highway) => highway switch
    {
        "motorway" or "trunk" or "primary" or "motorway_link" or "trunk_link" or "primary_link" => StreetKind.Primary,
        "secondary" or "tertiary" or "secondary_link" or "tertiary_link" => StreetKind.Secondary,
        "residential" or "unclassified" or "living_street" or "service" or "road" => StreetKind.Residential,
        "footway" or "path" or "pedestrian" or "cycleway" or "steps" or "track" or "bridleway" or "corridor" => StreetKind.Footway,
        _ => null,
    };

    /// <summary>The width a river drawn from its centre line gets when its tags give none, metres.</summary>
    public static double RiverWidth(string? waterway) => waterway switch
    {
        "river" => 14,
        "canal" => 10,
        "stream" or "brook" => 3,
        _ => 2,
    };
}
