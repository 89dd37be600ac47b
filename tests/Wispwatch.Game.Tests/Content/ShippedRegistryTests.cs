/*
 * Loads the repository's own content folder through LocationHandle's static loaders, with progress
 * held in memory, and checks the resulting lists; as they are static, the state is reset before
 * and after the test.
 */
using Wispwatch.Game.Tests.Support;
using Wispwatch.Platform;

namespace Wispwatch.Game.Tests.Content;

public sealed class ShippedRegistryTests : IDisposable
{
    public ShippedRegistryTests() => LocationHandle.ResetStaticState();

    public void Dispose() => LocationHandle.ResetStaticState();

    [Fact]
    public void The_shipped_content_loads_through_the_resource_store_with_stored_progress()
    {
        var resources = new FolderResourceStore(Repository.Resources);
        var settings = new InMemorySettings();

        LocationHandle.loadAreas(resources, settings);
        var first = LocationHandle.locations![0];
        // The keys start with a LocationID, so the areas are loaded once to learn it and a second
        // time to pick up the stored progress.
        settings.SetInt(first.LocationID + "Complete", 1);
        settings.SetInt(first.LocationID + "Claimed", 1);
        LocationHandle.loadBusineses(resources);
        LocationHandle.loadAreas(resources, settings);
        LocationHandle.loadSoundTrigggers(resources);

        var areas = LocationHandle.locations!;
        Assert.NotEmpty(areas);
        Assert.Equal(areas.Count, areas.Select(a => a.LocationID).Distinct().Count());
        // Only Complete and Claimed were stored for the first area, so its drawEntered stays
        // false.
        Assert.Equal((true, false, true), (areas[0].completed, areas[0].drawEntered, areas[0].offerClaimed));
        Assert.All(areas.Skip(1), area => Assert.False(area.completed || area.drawEntered || area.offerClaimed));
        Assert.NotEmpty(LocationHandle.businesses!);
        Assert.NotEmpty(LocationHandle.soundTriggers!);
        // A position inside an area finds that area, as the map screen's location routine asks.
        Assert.Contains(areas[0], areas.LocationsAtPoint(areas[0].Centre!));
    }
}
