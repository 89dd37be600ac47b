using System.Xml.Linq;
using Assets.Classes;
using Hollowmere.Classes;

namespace Wispwatch.Tools.ContentCheck.Picture;

/// <summary>
/// What the picture shows, read with the game's own readers element by element: an element the game cannot read is
/// left out of the picture (the check lists it), the others are drawn. The parsed documents are kept so that a break
/// can be placed on the map by its line and position.
/// </summary>
internal sealed class EventContent
{
    private readonly Dictionary<string, XDocument> _documents = new(StringComparer.Ordinal);

    private EventContent() { }

    /// <summary>The event's name as the content gives it ("event" and "city" of the locations' root element).</summary>
    public string EventName { get; private set; } = "Wispwatch";

    /// <summary>The hunt areas that could be read, each with its element, in content order.</summary>
    public List<(HuntArea Area, XElement Element)> Areas { get; } = new();

    public List<BusinessLocation> Businesses { get; } = new();

    public List<SoundTrigger> SoundAreas { get; } = new();

    /// <summary>The decorations the map screen shows (those of the last "MapDecorations" element), if any.</summary>
    public HuntArea? MapDecorations { get; private set; }

    /// <summary>The parsed document of a resources file named as a break names it ("locations.xml"), or null.</summary>
    public XDocument? DocumentOf(string file) => _documents.GetValueOrDefault(file);

    /// <summary>Reads what can be read of <paramref name="folder"/>; files that cannot be parsed are left out.</summary>
    public static EventContent Read(ResourceFolder folder)
    {
        var content = new EventContent();
        if (content.Load(folder, "locations") is { } locations)
        {
            var root = locations.Root;
            var name = root?.Attribute("event")?.Value;
            var city = root?.Attribute("city")?.Value;
            if (!string.IsNullOrWhiteSpace(name))
                content.EventName = string.IsNullOrWhiteSpace(city) ? name : $"{name} in {city}";
            foreach (var element in ContentDocument.ElementsNamed(locations, "Location"))
                if (TryRead(() => new HuntArea(element)) is { } area) content.Areas.Add((area, element));
        }
        if (content.Load(folder, "businesses") is { } businesses)
            foreach (var element in ContentDocument.ElementsNamed(businesses, "Location"))
                if (TryRead(() => new BusinessLocation(element)) is { } business) content.Businesses.Add(business);
        if (content.Load(folder, "soundtriggers") is { } sounds)
            foreach (var element in ContentDocument.ElementsNamed(sounds, "Location"))
                if (TryRead(() => new SoundTrigger(element)) is { } sound) content.SoundAreas.Add(sound);
        if (content.Load(folder, MapDecorationsReader.ResourceName) is { } decorations)
            foreach (var element in ContentDocument.ElementsNamed(decorations, "MapDecorations"))
                if (TryRead(() => new HuntArea(element)) is { } set) content.MapDecorations = set;
        return content;
    }

    private XDocument? Load(ResourceFolder folder, string resource)
    {
        if (folder.FileOfText(resource) is not { } file) return null;
        try
        {
            var document = ContentDocument.Parse(resource, File.ReadAllText(Path.Combine(folder.Root, file)));
            _documents[file] = document;
            return document;
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static T? TryRead<T>(Func<T> read) where T : class
    {
        try
        {
            return read();
        }
        catch (ContentException)
        {
            return null;
        }
    }
}
