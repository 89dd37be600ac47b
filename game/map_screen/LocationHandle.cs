using System.Text;
using Assets.Classes;
using Hollowmere.Classes;
using LocationTriggering;
using Wispwatch.Platform;

/// <summary>
/// The map screen's controller and the keeper of the process-wide hunt state: the registries of hunt areas, sponsor
/// businesses and sound areas, and the hunt area the player stands in. The registries are read from the content
/// resources once, on first need, and live for the rest of the process; the areas in them are the shared objects
/// every screen works on.
/// </summary>
public partial class LocationHandle : Component
{
    /// <summary>The hunt-area registry, in content order; null until <see cref="loadAreas(EngineHost)"/> runs.</summary>
    public static LocationTriggerCollection<HuntArea>? locations { get; private set; }

    /// <summary>
    /// Why the last <see cref="loadAreas(IResourceStore, ISettingsStore)"/> stopped, or null when it read every area; the
    /// registry then holds only the areas before the fault, and screens that show areas say so.
    /// </summary>
    public static ContentException? locationsError { get; private set; }

    /// <summary>The sponsor businesses, in content order; null until the map screen first loads them.</summary>
    public static LocationTriggerCollection<BusinessLocation>? businesses { get; private set; }

    /// <summary>The sound areas, in content order; null until the map screen first loads them.</summary>
    public static LocationTriggerCollection<SoundTrigger>? soundTriggers { get; private set; }

    /// <summary>The hunt area the player is standing in, or null.</summary>
    public static HuntArea? currentArea { get; private set; }

    /// <summary>
    /// Builds the hunt-area registry from the host's resources, restoring each area's flags from its settings. The
    /// spirits then wobble with the host's random source, so a seeded host walks them the same way every run.
    /// </summary>
    /// <exception cref="ContentException">The resource "locations" is missing or cannot be read; the registry keeps
    /// the areas read before the failing one.</exception>
    public static void loadAreas(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var random = host.Random;
        ARPoint.WobbleSource = random.Range;
        loadAreas(host.Resources, host.Settings);
    }

    /// <summary>
    /// Builds the hunt-area registry: installs a new, empty registry at once (replacing any earlier one), then reads
    /// every "Location" element of the resource "locations" in order, adds its area, and restores its flags: the keys
    /// made of the area's id followed by "Complete", "Entered" and "Claimed" set <c>completed</c>, <c>drawEntered</c>
    /// and <c>offerClaimed</c> when they exist and hold the integer 1.
    /// </summary>
    /// <exception cref="ContentException">The resource is missing or cannot be read; the registry keeps the areas read
    /// before the failing one.</exception>
    public static void loadAreas(IResourceStore resources, ISettingsStore settings)
    {
        var registry = new LocationTriggerCollection<HuntArea>();
        locations = registry;
        locationsError = null;
        try
        {
            var document = ContentDocument.Parse(LocationsResource, ReadText(resources, LocationsResource));
            foreach (var element in ContentDocument.ElementsNamed(document, "Location"))
            {
                var area = new HuntArea(element);
                registry.Add(area);
                area.completed = IsSet(settings, area.LocationID + SettingsKeys.CompleteSuffix);
                area.drawEntered = IsSet(settings, area.LocationID + SettingsKeys.EnteredSuffix);
                area.offerClaimed = IsSet(settings, area.LocationID + SettingsKeys.ClaimedSuffix);
            }
        }
        catch (ContentException e)
        {
            locationsError = e;
            throw;
        }
    }

    /// <summary>
    /// The ids of the hunt areas in the resource "locations", in order, read without building or touching the registry
    /// (for a screen that only counts).
    /// </summary>
    /// <exception cref="ContentException">The resource is missing or cannot be read.</exception>
    internal static IReadOnlyList<string> readAreaIds(IResourceStore resources)
    {
        var document = ContentDocument.Parse(LocationsResource, ReadText(resources, LocationsResource));
        var ids = new List<string>();
        foreach (var element in ContentDocument.ElementsNamed(document, "Location")) ids.Add(new HuntArea(element).LocationID ?? "");
        return ids;
    }

    /// <summary>Makes the current area none, so that the location routine finds it afresh on its next tick.</summary>
    internal static void resetArea() => currentArea = null;

    /// <summary>
    /// Builds the business registry from the resource "businesses": a new, empty registry is installed at once and
    /// every "Location" element is added in order.
    /// </summary>
    /// <exception cref="ContentException">The resource is missing or cannot be read; the registry keeps the
    /// businesses read before the failing one.</exception>
    internal static void loadBusineses(IResourceStore resources)
    {
        var registry = new LocationTriggerCollection<BusinessLocation>();
        businesses = registry;
        var document = ContentDocument.Parse(BusinessesResource, ReadText(resources, BusinessesResource));
        foreach (var element in ContentDocument.ElementsNamed(document, "Location")) registry.Add(new BusinessLocation(element));
    }

    /// <summary>
    /// Builds the sound-area registry from the resource "soundtriggers": a new, empty registry is installed at once
    /// and every "Location" element is added in order.
    /// </summary>
    /// <exception cref="ContentException">The resource is missing or cannot be read; the registry keeps the sound
    /// areas read before the failing one.</exception>
    internal static void loadSoundTrigggers(IResourceStore resources)
    {
        var registry = new LocationTriggerCollection<SoundTrigger>();
        soundTriggers = registry;
        var document = ContentDocument.Parse(SoundTriggersResource, ReadText(resources, SoundTriggersResource));
        foreach (var element in ContentDocument.ElementsNamed(document, "Location")) registry.Add(new SoundTrigger(element));
    }

    /// <summary>
    /// Forgets all process-wide state, as at the start of the process. Game tests call it between cases.
    /// </summary>
    internal static void ResetStaticState()
    {
        locations = null;
        businesses = null;
        soundTriggers = null;
        currentArea = null;
        ARPoint.WobbleSource = Random.Shared.Next;
        ResetScreenState();
    }

    /// <summary>The screen side's share of <see cref="ResetStaticState"/>, for the state it keeps.</summary>
    static partial void ResetScreenState();

    private const string LocationsResource = "locations";
    private const string BusinessesResource = "businesses";
    private const string SoundTriggersResource = "soundtriggers";

    private static bool IsSet(ISettingsStore settings, string key) => settings.HasKey(key) && settings.GetInt(key) == 1;

    // Null when the resource does not exist; the content parser reports that with the resource's name.
    private static string? ReadText(IResourceStore resources, string name)
    {
        var bytes = resources.LoadBytes(name, ResourceKind.Text);
        if (bytes is null) return null;
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
