/*
 * Turns command-line options into one region folder of map tiles, running top to bottom with an
 * early return wherever the request is refused. The options supply the city, the request and the
 * map settings; those settings are changed on the way, first with a base address and then with the
 * service's zoom ranges, and the later steps read the changed values. Name, tilesets and tile
 * count are all checked before the downloader starts. Afterwards the tiles are checked for blanks,
 * and the exit code tells a calling script how the run ended.
 */
using Microsoft.Extensions.Configuration;
using Wispwatch.Platform;
using Wispwatch.Platform.Map;
using Wispwatch.Services.Tiles;
using Wispwatch.Tools;
using Wispwatch.Tools.RegionBuilder;

// Builds an offline region without the game: the same files the game's offline store keeps, written into a folder an
// event can ship with the game (copy it into the game's data folder's "maps", or name it in Map:RegionFolders).
BuilderOptions? options = null;
int usage = ToolCommandLine.Run("regionbuilder", BuilderOptions.Command(), args, Console.Out, Console.Error, parse =>
{
    try
    {
        options = BuilderOptions.From(parse);
        return 0;
    }
    catch (FormatException e)
    {
        Console.Error.WriteLine($"regionbuilder: {e.Message}\n(run regionbuilder --help for the options)");
        return ToolCommandLine.UsageError;
    }
});
// Options stay null unless the callback got through BuilderOptions.From, so the parser's own exit
// code is passed on.
if (options == null) return usage;

Console.WriteLine($"regionbuilder: the city of {options.City.Name} ({options.CityFile})");
if (options.City.UnknownKindsReport is { } unknown) Console.WriteLine($"regionbuilder: the city's map: {unknown}, left out");
if (RegionFolderName.Problem(options.Request.Name) is { } badName)
{
    Console.Error.WriteLine($"regionbuilder: {badName}");
    return 2;
}

RunningTileService? embedded = null;
if (string.IsNullOrEmpty(options.Settings.BaseAddress))
{
    embedded = await TileServiceHost.StartAsync(new TileServiceOptions
    {
        Urls = TileServiceOptions.FreeLoopbackUrls, FreePortWhenTaken = true, CityConfigPath = options.CityFile,
    });
    // AbsoluteUri of a bare host ends in a slash; without the trim, a template starting with
    // "{base}/" would give a double slash.
    options.Settings.BaseAddress = embedded.BaseAddress.AbsoluteUri.TrimEnd('/');
    Console.WriteLine($"regionbuilder: the game's tile service started at {embedded.BaseAddress}");
}
// Disposing null is allowed here, so this also works with an outside service. Disposal runs in
// reverse order, so the HTTP client goes before the service it talks to.
await using var stopService = embedded;
using var http = new HttpService(timeout: TimeSpan.FromSeconds(30));
var request = options.Request;
var folder = Path.Combine(Path.GetFullPath(options.OutFolder), RegionFolderName.Encode(request.Name));
Console.WriteLine($"regionbuilder: \"{request.Name}\" from {request.SouthWest} to {request.NorthEast}, zooms {request.MinZoom}–{request.MaxZoom}, " +
    $"{string.Join(", ", request.Tilesets)}, from {options.Settings.BaseAddress}");
foreach (var id in request.Tilesets)
{
    var set = options.Settings.Find(id);
    if (set == null) { Console.Error.WriteLine($"regionbuilder: the tileset \"{id}\" is not configured"); return 2; }
    if (!set.AllowsBulkDownload) { Console.Error.WriteLine($"regionbuilder: the tile source of \"{id}\" does not allow downloading regions"); return 2; }
}

// Must come before the two calls below: it overwrites the zoom ranges in the settings they are
// given.
foreach (var line in await TileJsonZooms.ApplyAsync(options.Settings, request.Tilesets, http, CancellationToken.None))
    Console.WriteLine($"regionbuilder: {line}");
foreach (var line in RegionDownloader.ZoomsLeftOut(request, options.Settings))
    Console.WriteLine($"regionbuilder: {line}");
long total = RegionDownloader.TileCount(request, options.Settings);
if (total == 0)
{
    Console.Error.WriteLine("regionbuilder: the region holds no tiles at the zooms its tilesets have; nothing was written");
    return 2;
}
if (total > options.Settings.MaximumDownloadTiles)
{
    Console.Error.WriteLine($"regionbuilder: the region holds {total:N0} tiles, more than the {options.Settings.MaximumDownloadTiles:N0} " +
        "that Map:MaximumDownloadTiles allows; choose a smaller rectangle or fewer zooms, or raise the setting. Nothing was written.");
    return 2;
}

Console.WriteLine($"regionbuilder: writing {total:N0} tiles into {folder}");
var bar = new ProgressBar(Console.Out, !Console.IsOutputRedirected);
var downloader = new RegionDownloader(options.Settings, http) { Progress = bar.Report };
using var cancel = new CancellationTokenSource();
// Setting e.Cancel keeps Ctrl+C from ending the process, so RunAsync can return and the summary is
// still printed.
Console.CancelKeyPress += (_, e) => { e.Cancel = true; cancel.Cancel(); };
var finished = await downloader.RunAsync(request, folder, cancel.Token);
bar.Done();
foreach (var line in finished.LogLines) Console.WriteLine($"regionbuilder: {line}");
Console.WriteLine($"regionbuilder: {finished.DownloadedTiles} tiles downloaded, {finished.FailedTiles} failed{(finished.Cancelled ? ", stopped (run again to go on)" : "")}");
foreach (var id in request.Tilesets)
{
    var (blank, pictures) = BlankTiles.Count(RegionDownloader.FileFor(folder, id));
    // Also skips a tileset with no pictures, where 0 of 0 would otherwise be reported as all
    // blank.
    if (blank == 0) continue;
    Console.WriteLine(blank == pictures
        ? $"regionbuilder: warning: all {pictures} tiles of {id} are blank: the tile service has no map data in this region (is it drawing {options.City.Name}? give --City, or check --service)"
        : $"regionbuilder: warning: {blank} of {pictures} tiles of {id} are blank (no map data there)");
}
// Cancellation outranks failures: a stopped run with 3 failed tiles returns 130, a completed one
// returns 1. Blank tiles only warn and leave the code unchanged.
return finished.Cancelled ? 130 : finished.FailedTiles > 0 ? 1 : 0;
