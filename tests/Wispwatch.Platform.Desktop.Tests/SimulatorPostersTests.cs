/*
 * Checks the simulator's posters against the repository's real resource folder: the listed names
 * are bare ids that Load accepts, and an unknown id is refused.
 */
using Wispwatch.EndToEnd.Tests.Support;
using Wispwatch.Platform;
using Wispwatch.Platform.Desktop;

namespace Wispwatch.Platform.Desktop.Tests;

public class SimulatorPostersTests
{
    private static readonly FolderResourceStore Resources = new(Path.Combine(RepoPaths.Root, "assets", "Resources"));

    [Fact]
    public void The_posters_are_listed_by_area_id_and_load_as_pictures()
    {
        var names = SimulatorPosters.Names(Resources);

        Assert.Contains("marketsquare", names);
        Assert.All(names, n => Assert.DoesNotContain('/', n));
        // Loads only the first listed poster, so the expected size is checked for that one.
        var poster = SimulatorPosters.Load(Resources, names[0]);
        Assert.Equal((1240, 1754), (poster.Width, poster.Height));
    }

    [Theory]
    [InlineData("nowhere")]
    [InlineData("../locations")]
    [InlineData("Posters/marketsquare")]
    public void A_poster_that_is_not_there_is_refused_naming_the_ones_that_are(string id)
    {
        // An id must match a listed name exactly: a path is refused even where it ends in a real
        // poster's name, and the message lists the valid ids.
        var e = Assert.Throws<ArgumentException>(() => SimulatorPosters.Load(Resources, id));

        Assert.Contains($"no poster \"{id}\"", e.Message);
        Assert.Contains("marketsquare", e.Message);
    }
}
