using Wispwatch.Services.Tiles;
using Wispwatch.Tools.ContentCheck;
using Wispwatch.Tools.ContentCheck.Picture;

namespace Wispwatch.ContentCheck.Tests.Picture;

/// <summary>A tile service of the demo city inside the test process, and the shipped event drawn over it once.</summary>
public sealed class DrawnEvent : IAsyncLifetime
{
    public static readonly string Resources = Path.Combine(RepositoryRoot(), "assets", "Resources");

    public RunningTileService Service { get; private set; } = null!;

    /// <summary>Where the shipped event's pictures were written.</summary>
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "wispwatch-picture-" + Guid.NewGuid().ToString("N"));

    internal EventPictures Shipped { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Service = await TileServiceHost.StartAsync(TileServiceOptions.InProcess());
        Shipped = await Draw(Resources, Folder);
    }

    /// <summary>Checks <paramref name="resources"/> and draws it into <paramref name="folder"/> over this fixture's service.</summary>
    internal async Task<EventPictures> Draw(string resources, string folder)
    {
        var breaks = new ContentChecker(resources).Check();
        using var tiles = await MapTiles.OpenAsync(Service.BaseAddress);
        var pictures = new EventPictures(new ResourceFolder(resources), breaks, tiles, TextWriter.Null);
        await pictures.WriteAsync(folder);
        return pictures;
    }

    public async Task DisposeAsync()
    {
        await Service.DisposeAsync();
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }

    public static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Wispwatch.slnx"))) return folder.FullName;
        }
        throw new InvalidOperationException("the repository root (Wispwatch.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
