/*
 * Runs the shipped content through HeadlessHost to check that it loads, that what it names exists,
 * and that stored progress and random numbers come from the host. LocationHandle's loaders fill
 * static registries from the host's resources, and the tests read those registries and ask the
 * host's loader for the models, pictures and sounds named there. Since the registries outlive a
 * host, they are reset around each test and again wherever one test uses a second host.
 */
using System.Text;
using Hollowmere.Classes;
using Wispwatch.Game.Tests.Support;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Game.Tests.Content;

/// <summary>The shipped Quillmoor event as the game meets it: through the headless host's resources and settings.</summary>
public sealed class ShippedContentInHostTests : IDisposable
{
    /// <summary>
    /// The exact set of animator states a spirit must have. Both sides are sorted before comparing,
    /// so order is free, but a missing or additional state fails.
    /// </summary>
    private static readonly string[] SpiritStates = ["Moving", "Restrained", "Captured"];
    private static readonly string[] FigureStates = ["Idle", "walk"];

    public ShippedContentInHostTests() => LocationHandle.ResetStaticState();

    public void Dispose() => LocationHandle.ResetStaticState();

    [Fact]
    public void The_shipped_content_loads_in_the_host_with_the_progress_stored_by_an_earlier_run()
    {
        var data = TestFolders.Fresh();
        try
        {
            string caught, entered, other;
            using (var earlier = new HeadlessHost(new ScreenRegistry(), new HeadlessOptions { DataFolder = data }))
            {
                LocationHandle.loadAreas(earlier);
                var ids = LocationHandle.locations!.Select(a => a.LocationID!).ToList();
                (caught, entered, other) = (ids[0], ids[1], ids[2]);
                // Written after this host's load, so these values can only show up in the registry
                // that the second host builds from the same data folder.
                earlier.Settings.SetInt(caught + "Complete", 1);
                earlier.Settings.SetInt(entered + "Entered", 1);
                earlier.Settings.SetInt(entered + "Claimed", 1);
                // The integer 2 and the string "1" are near misses: only the integer 1 sets a
                // flag, so this area must come back with all three false.
                earlier.Settings.SetInt(other + "Complete", 2);
                earlier.Settings.SetString(other + "Entered", "1");
                earlier.Settings.Flush();
            }

            // Drops the first host's areas, so the flags checked below cannot be left over from
            // them.
            LocationHandle.ResetStaticState();
            using var host = new HeadlessHost(new ScreenRegistry(), new HeadlessOptions { DataFolder = data });
            LocationHandle.loadBusineses(host.Resources);
            LocationHandle.loadAreas(host);
            LocationHandle.loadSoundTrigggers(host.Resources);

            var areas = LocationHandle.locations!;
            Assert.True(areas.Count >= 9, $"the event has {areas.Count} areas");
            // ToDictionary throws on a repeated key, so this also fails if two shipped areas share
            // an id.
            var flags = areas.ToDictionary(a => a.LocationID!, a => (a.completed, a.drawEntered, a.offerClaimed));
            Assert.Equal((true, false, false), flags[caught]);
            Assert.Equal((false, true, true), flags[entered]);
            Assert.Equal((false, false, false), flags[other]);
            Assert.All(areas.Skip(3), a => Assert.Equal((false, false, false), flags[a.LocationID!]));

            Assert.True(LocationHandle.businesses!.Count >= 8);
            Assert.True(LocationHandle.soundTriggers!.Count >= 3);
            Assert.NotEmpty(ReadMapDecorations(host).decorations);
        }
        finally
        {
            // The second host is declared inside the try block, so it is disposed before its data
            // folder is deleted here, even when an assertion fails.
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Every_model_picture_and_sound_the_content_names_loads_through_the_seam()
    {
        using var host = new HeadlessHost(new ScreenRegistry());
        LocationHandle.loadBusineses(host.Resources);
        LocationHandle.loadAreas(host);
        LocationHandle.loadSoundTrigggers(host.Resources);
        var loader = host.Loader;
        var missing = new List<string>();
        // Collects names instead of failing at once, so a single run reports everything that
        // cannot be loaded.
        void Require(object? loaded, string name)
        {
            if (loaded is null) missing.Add(name);
        }

        foreach (var area in LocationHandle.locations!)
        {
            var spirit = area.arPoint!;
            var model = loader.LoadModel("TargetPrefabs/" + spirit.model);
            Require(model, "TargetPrefabs/" + spirit.model);
            if (model is not null)
            {
                Assert.Equal(SpiritStates.Order(), model.GetComponent<Animator>()!.StateNames.Order());
                Assert.NotNull(model.GetComponentInChildren<Cloth>(includeInactive: true));
                Assert.NotNull(model.GetComponentInChildren<Glow>(includeInactive: true));
            }
            // The word "none", in any casing, means the spirit has no sound, so there is nothing
            // to load.
            if (!spirit.sound.Equals("none", StringComparison.OrdinalIgnoreCase)) Require(loader.LoadSound("Sounds/" + spirit.sound), "Sounds/" + spirit.sound);
            if (!string.IsNullOrEmpty(area.intro)) Require(loader.LoadSound("Sounds/" + area.intro), "Sounds/" + area.intro);
            // Area thumbnails are named with an extension that the resource name lacks: "mill.png"
            // is loaded as "Thumbnails/mill". A name without a dot would make the range end at -1
            // and throw. Business images further down are used as written.
            var thumbnail = "Thumbnails/" + area.thumbImage![..area.thumbImage!.LastIndexOf('.')];
            Require(loader.LoadPicture(thumbnail), thumbnail);
            if (!string.IsNullOrEmpty(area.offerImage)) Require(loader.LoadPicture("Logos/" + area.offerImage), "Logos/" + area.offerImage);
            foreach (var decoration in area.decorations)
            {
                Require(loader.LoadModel("DecorationPrefabs/" + decoration.model), "DecorationPrefabs/" + decoration.model);
            }
        }
        foreach (var decoration in ReadMapDecorations(host).decorations)
        {
            Require(loader.LoadModel("DecorationPrefabs/" + decoration.model), "DecorationPrefabs/" + decoration.model);
        }
        foreach (var business in LocationHandle.businesses!)
        {
            Require(loader.LoadPicture("Logos/" + business.thumbImage), "Logos/" + business.thumbImage);
        }
        foreach (var trigger in LocationHandle.soundTriggers!)
        {
            Require(loader.LoadSound("Sounds/" + trigger.sound), "Sounds/" + trigger.sound);
        }
        Require(loader.LoadSound("Sounds/IntroVoice"), "Sounds/IntroVoice");

        var figures = host.Resources.List("players", ResourceKind.Model);
        Assert.Contains("players/Boy1", figures);
        Assert.True(figures.Count >= 4, $"there are {figures.Count} player figures");
        foreach (var name in figures)
        {
            // The listed names already include the folder, as in "players/Boy1", so no prefix is
            // added.
            var figure = loader.LoadModel(name);
            Require(figure, name);
            if (figure is not null) Assert.Equal(FigureStates.Order(), figure.GetComponent<Animator>()!.StateNames.Order());
        }

        Assert.True(missing.Count == 0, "not loadable: " + string.Join(", ", missing));
        // A load can return an object and still log a problem, so the log must hold no error or
        // warning lines either.
        Assert.DoesNotContain(host.DebugLog.Lines, line => line.StartsWith("error:") || line.StartsWith("warning:"));
    }

    [Fact]
    public void Spirits_wobble_with_the_random_source_of_the_host_that_built_the_registry()
    {
        static List<(double, double)> Walk(int hostSeed)
        {
            LocationHandle.ResetStaticState();
            using var host = new HeadlessHost(new ScreenRegistry(), new HeadlessOptions { Seed = hostSeed });
            LocationHandle.loadAreas(host);
            // Seeding after the load gives both walks the same sequence, although their hosts
            // started with seeds 1 and 2. The walks match only if the spirit draws from this
            // host's source at each move; numbers from another source, or drawn during the load,
            // could differ.
            host.Random.Seed(7);
            // A spirit with no speed could give equal walks whatever the random source, so one
            // that moves is picked.
            var spirit = LocationHandle.locations!.Select(a => a.arPoint!).First(p => p.movementSpeed > 0);
            var steps = new List<(double, double)>();
            for (int i = 0; i < 20; i++)
            {
                spirit.movePoint(1);
                steps.Add((spirit.currentPosition.Latitude, spirit.currentPosition.Longitude));
            }
            return steps;
        }

        Assert.Equal(Walk(hostSeed: 1), Walk(hostSeed: 2));
    }

    private static HuntArea ReadMapDecorations(EngineHost host)
    {
        // A missing resource is passed on as null, leaving the reader to deal with it. A null
        // result from the reader becomes an exception, so callers get an area they can use without
        // checking.
        var bytes = host.Resources.LoadBytes(MapDecorationsReader.ResourceName, ResourceKind.Text);
        return MapDecorationsReader.Read(bytes is null ? null : Encoding.UTF8.GetString(bytes))
            ?? throw new InvalidOperationException("the shipped map decorations have no 'MapDecorations' element");
    }
}
