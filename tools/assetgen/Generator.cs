using Wispwatch.Tools.AssetGen.City;
using Wispwatch.Tools.AssetGen.Content;
using Wispwatch.Tools.AssetGen.Output;

namespace Wispwatch.Tools.AssetGen;

/// <summary>Makes every generated asset of the demo event, in memory, reporting progress as it goes.</summary>
internal sealed class Generator(string committedAssets, TextWriter progress)
{
    /// <summary>Where the committed assets live; speech clips are taken from there when no synthesiser is installed.</summary>
    public string CommittedAssets => committedAssets;

    public const ulong CitySeed = 0x5155494C4CUL; // fixed so the town is the same on every run

    public AssetSet Generate()
    {
        var assets = new AssetSet();

        progress.WriteLine("city: laying out Quillmoor");
        var city = new CityBuilder(CitySeed).Build();
        assets.AddText("city/quillmoor.geojson", GeoJsonWriter.Write(city));
        assets.AddText("city/quillmoor.json", CityConfigWriter.Write(city));
        progress.WriteLine($"city: {city.Streets.Count} streets, {city.Buildings.Count} buildings, {city.OpenSpaces.Count} open spaces");

        progress.WriteLine("content: hunt areas, sponsors, sound areas, map decorations");
        var ev = QuillmoorEvent.Create(city);
        var xml = new ContentXml(city);
        assets.AddText("Resources/locations.xml", xml.Locations(ev));
        assets.AddText("Resources/businesses.xml", xml.Businesses(ev));
        assets.AddText("Resources/soundtriggers.xml", xml.SoundTriggers(ev));
        assets.AddText("Resources/mapdecorations.xml", xml.MapDecorations(ev));
        progress.WriteLine($"content: {ev.Areas.Count} areas, {ev.Businesses.Count} sponsors, {ev.SoundAreas.Count} sound areas, {ev.MapDecorations.Count} map decorations");

        return assets;
    }
}
