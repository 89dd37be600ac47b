/*
 * Runs the whole asset build in memory and returns one AssetSet, writing progress lines along the
 * way. Generate works in a fixed order because later stages need earlier results: the city comes
 * first, the event is laid out on it, and thumbnails, logos and spoken introductions are made from
 * that event. The avatar pictures reuse the player models already built. Speech comes last and
 * falls back to files under committedAssets when espeak-ng is missing.
 */
using Wispwatch.Tools.AssetGen.City;
using Wispwatch.Tools.AssetGen.Content;
using Wispwatch.Tools.AssetGen.Models;
using Wispwatch.Tools.AssetGen.Output;
using Wispwatch.Tools.AssetGen.Pictures;
using Wispwatch.Tools.AssetGen.Sounds;

namespace Wispwatch.Tools.AssetGen;

/// <summary>Makes every generated asset of the demo event, in memory, reporting progress as it goes.</summary>
internal sealed class Generator(string committedAssets, TextWriter progress)
{
    /// <summary>A committed file, used for the spoken clips when no synthesiser is installed.</summary>
    private byte[] Committed(string path)
    {
        var file = Path.Combine(committedAssets, path);
        // Throwing here ends Generate without returning any assets, so a missing clip cannot pass
        // unnoticed in an incomplete set.
        if (!File.Exists(file))
            throw new InvalidOperationException($"'{path}' is a spoken clip and espeak-ng is not installed; install it (apt-get install espeak-ng) and generate again.");
        return File.ReadAllBytes(file);
    }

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

        // The list is kept for the avatar pictures below, which find their model by the path
        // players/ plus the look's id; First throws if a look has no such model.
        var models = ModelCatalog.All(ev);
        foreach (var (path, model) in models)
        {
            assets.Add("Resources/" + path + ".glb", GlbWriter.Write(model));
            progress.WriteLine($"model: {path} ({model.TriangleCount} triangles, {model.Animations.Count} animations)");
        }

        // Other fonts only change this message: the pictures are painted all the same.
        progress.WriteLine(Fonts.AreTheExpectedOnes
            ? $"pictures: fonts {Fonts.Describe()}"
            : $"pictures: fonts {Fonts.Describe()} — not {Fonts.Expected} (apt-get install fonts-dejavu-core), so the pictures with words will not match the committed ones");
        foreach (var area in ev.Areas)
            assets.Add($"Resources/Thumbnails/{area.Id}.png", ThumbnailPainter.Paint(city, area));
        progress.WriteLine($"pictures: {ev.Areas.Count} thumbnails");
        foreach (var business in ev.Businesses)
            assets.Add($"Resources/Logos/{business.Id}.png", LogoPainter.Paint(business));
        assets.Add("Resources/Logos/wispwatch.png", LogoPainter.PaintEventLogo());
        progress.WriteLine($"pictures: {ev.Businesses.Count + 1} logos");
        // The seed goes up by one for each prize, so the first picture gets this value and the
        // tenth this value plus 9. A prize added in the middle of Prizes shifts the seed of those
        // after it, while one added at the end leaves the rest alone.
        var prizeSeed = 0x50524Bul;
        foreach (var (id, title, emblem) in QuillmoorEvent.Prizes)
            assets.Add($"Resources/Prizes/{id}.png", PrizePainter.Paint(id, title, emblem, prizeSeed++));
        progress.WriteLine($"pictures: {QuillmoorEvent.Prizes.Count} prize pictures");
        foreach (var look in PlayerLook.All)
            assets.Add($"Resources/players/{look.Id}.png", AvatarPainter.Paint(models.First(m => m.Path == "players/" + look.Id).Model));
        progress.WriteLine($"pictures: {PlayerLook.All.Count} avatar pictures");

        var clips = SoundCatalog.All();
        foreach (var (name, samples) in clips)
            assets.Add($"Resources/Sounds/{name}.wav", WavFile.Encode(samples));
        progress.WriteLine($"sounds: {clips.Count} synthesised clips");

        var speech = SpeechSynth.Available();
        progress.WriteLine(speech ? "speech: using espeak-ng" : "speech: espeak-ng not installed, keeping the committed spoken clips");
        var spoken = new List<(string Clip, string Text)> { ("IntroVoice", QuillmoorEvent.IntroVoiceText) };
        // The area clips are named Intro_ plus the area id, so the underscore keeps them apart
        // from IntroVoice.
        spoken.AddRange(ev.Areas.Select(a => (a.IntroClip, a.IntroSpeech)));
        foreach (var (clip, text) in spoken)
        {
            assets.AddText($"Resources/Captions/{clip}.txt", text + "\n");
            // Without espeak-ng the committed clip is kept, but the caption is still written from
            // the current text, so after changing a text, generate with espeak-ng installed to
            // make the clip match.
            assets.AddSpeech($"Resources/Sounds/{clip}.wav", speech ? SpeechSynth.Speak(text) : Committed($"Resources/Sounds/{clip}.wav"));
            progress.WriteLine($"speech: {clip}");
        }

        return assets;
    }
}
