/*
 * Runs the region builder as a child process and judges it by its exit code, its printed lines,
 * the SQLite files it leaves and the requests it sends. Each test goes through Run, which waits
 * for the end, or through Start when it must interfere with a living process. Tiles come from a
 * loopback server that records requests and can delay its answers or pass them on to a real tile
 * service, or from the builder's own service when no address is given. Successful runs exit with 0
 * and refused options with 2.
 */
using System.Diagnostics;
using Wispwatch.Platform.Map.Tests;

namespace Wispwatch.RegionBuilder.Tests;

public sealed class RegionBuilderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the request record starts empty and so
    /// does the output folder; the exact counts and the checks for an empty folder rely on it.
    /// </summary>
    private readonly LoopbackTileServer _server = new();
    private readonly string _out = Directory.CreateTempSubdirectory("wispwatch-region-").FullName;

    public void Dispose()
    {
        _server.Dispose();
        Directory.Delete(_out, true);
    }

    private Process Start(params string[] args) => Start(ownService: false, args);

    /// <summary>
    /// With ownService set, the --service option is left out and the builder falls back on its own
    /// tile service, so the loopback server sees nothing of that run.
    /// </summary>
    private Process Start(bool ownService, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "regionbuilder.dll"));
        psi.ArgumentList.Add(_out);
        if (!ownService)
        {
            psi.ArgumentList.Add("--service");
            psi.ArgumentList.Add(_server.BaseAddress);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    private (int Code, string Output) Run(params string[] args) => Run(ownService: false, args);

    private (int Code, string Output) Run(bool ownService, params string[] args)
    {
        using var p = Start(ownService, args);
        // Both pipes are read while the process runs, since a full one would block it. The joined
        // text has standard output first and standard error after it, whatever the order of
        // printing.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the builder did not end");
        return (p.ExitCode, output.Result + error.Result);
    }

    // The tiles asked for, without the tilesets' documents the builder reads first.
    private int TileRequests() => _server.Requests.Count(r => !r.EndsWith(".json", StringComparison.Ordinal));

    [Fact]
    public void The_builder_says_which_city_it_draws_and_warns_when_what_it_stored_is_blank()
    {
        // Far from the shipped city its own tile service has nothing to draw.
        var (code, output) = Run(ownService: true, "--name", "Nowhere", "--sw", "51.700, -1.300", "--ne", "51.702, -1.297",
            "--min-zoom", "15", "--max-zoom", "16", "--kinds", "wispwatch");
        Assert.Equal(0, code);
        Assert.StartsWith("regionbuilder: the city of Quillmoor (", output);
        // Two tiles for two zooms: the box is small enough to fall within one tile at zoom 15 and
        // one at zoom 16.
        Assert.Contains("regionbuilder: warning: all 2 tiles of wispwatch are blank", output);

        (code, output) = Run(ownService: true, "--name", "Market", "--sw", "54.104, -2.562", "--ne", "54.106, -2.558",
            "--min-zoom", "16", "--max-zoom", "16", "--kinds", "wispwatch");
        Assert.Equal(0, code);
        // The second box lies in the shipped city, which shows that the warning depends on what
        // was drawn and not on using the builder's own service.
        Assert.DoesNotContain("blank", output);
    }

    [Theory]
    [InlineData("--sw", "is not \"latitude, longitude\"")]
    [InlineData("--colour", "is not an option of the region builder")]
    public void A_wrong_option_is_refused_with_the_way_to_help(string option, string reason)
    {
        // The same value serves both cases: for --sw it fails as a coordinate, while --colour is
        // refused as a name.
        var (code, output) = Run(option, "blue");
        Assert.Equal(2, code);
        Assert.Contains(reason, output);
        Assert.Contains("regionbuilder --help", output);
    }

    [Fact]
    public void TheGamesRegionIsBuiltWithAProgressBarAndOptionsChooseAnother()
    {
        var (code, output) = Run();
        Assert.Equal(0, code);
        // Three tilesets of 68 tiles make 204. The bar is 40 marks wide, so the half-filled one
        // checked next appears at about 102 tiles and shows that progress is printed along the
        // way, not only at the end.
        Assert.Contains("[########################################] 100% 204/204 tiles", output);
        Assert.Contains("[####################....................]", output);
        Assert.Equal("68", Sqlite3Shell.Query(Path.Combine(_out, "Quillmoor", "terrain.mbtiles"), "SELECT COUNT(*) FROM tiles;"));
        Assert.Equal("68", Sqlite3Shell.Query(Path.Combine(_out, "Quillmoor", "streets.mbtiles"), "SELECT COUNT(*) FROM tiles;"));

        (code, output) = Run("--name", "Market", "--sw", "54.104, -2.562", "--ne", "54.106, -2.558", "--min-zoom", "15", "--max-zoom", "16", "--kinds", "imagery");
        Assert.Equal(0, code);
        Assert.Equal("Market", Sqlite3Shell.Query(Path.Combine(_out, "Market", "imagery.mbtiles"), "SELECT value FROM metadata WHERE name = 'name';"));
        // Only the kinds asked for get a file.
        Assert.False(File.Exists(Path.Combine(_out, "Market", "wispwatch.mbtiles")));

        (code, output) = Run("--min-zoom", "16", "--max-zoom", "12");
        Assert.Equal(2, code);
        Assert.Contains("below --min-zoom", output);
    }

    [Fact]
    public void KillingTheBuilderMidwayLeavesASoundFileAndTheNextRunResumes()
    {
        // The delay keeps the builder busy long enough to be killed between its first and its last
        // tile.
        _server.DelayMilliseconds = 100;
        using (var p = Start("--kinds", "wispwatch"))
        {
            // Thirty requests of 68 leave work for the second run while making it likely that some
            // tiles are already stored.
            Assert.True(SpinWait.SpinUntil(() => TileRequests() >= 30, TimeSpan.FromSeconds(30)), "the builder did not start fetching");
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        // Requests the builder sent just before it died can still be reaching the server: count them all before going on.
        int fetched = TileRequests();
        // Ends after half a second without a new request; each late arrival updates the count and
        // starts the quiet time again. A count taken too early would break the exact sum checked
        // after the second run.
        for (var quiet = System.Diagnostics.Stopwatch.StartNew(); quiet.ElapsedMilliseconds < 500; Thread.Sleep(25))
            if (TileRequests() != fetched)
            {
                fetched = TileRequests();
                quiet.Restart();
            }
        var killed = Path.Combine(_out, "Quillmoor", "wispwatch.mbtiles");
        Assert.Equal("ok", Sqlite3Shell.Query(killed, "PRAGMA integrity_check;"));
        int stored = int.Parse(Sqlite3Shell.Query(killed, "SELECT COUNT(*) FROM tiles;"));
        // Zero would leave nothing to resume from, and 68 would mean that the kill came too late
        // to test anything.
        Assert.InRange(stored, 1, 67);

        _server.DelayMilliseconds = 0;
        var (code, output) = Run("--kinds", "wispwatch");
        Assert.Equal(0, code);
        Assert.Contains($"{68 - stored} tiles downloaded, 0 failed", output);
        // Tiles requested but not stored before the kill are requested again. With 34 requested
        // and 30 stored, the second run downloads 38 and the total becomes 72; more would mean
        // that stored tiles were fetched twice.
        Assert.Equal(fetched + 68 - stored, TileRequests());
        Assert.Equal("68", Sqlite3Shell.Query(killed, "SELECT COUNT(*) FROM tiles;"));
        Assert.Equal("ok", Sqlite3Shell.Query(killed, "PRAGMA integrity_check;"));
    }

    [Theory]
    [InlineData(new[] { "--Map:MaximumDownloadTiles", "100" }, "the region holds 204 tiles, more than the 100 that Map:MaximumDownloadTiles allows")]
    [InlineData(new[] { "--max-zoom", "18", "--Map:MaximumDownloadTiles", "500" }, "tiles, more than the 500 that Map:MaximumDownloadTiles allows")]
    public void ARegionOverTheTileCapIsRefusedAndNothingIsWritten(string[] args, string message)
    {
        var (code, output) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(message, output);
        Assert.Contains("Nothing was written", output);
        // The test made this folder itself, so finding it empty shows that the builder did not
        // even create the region's own folder.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_out));
        // The cap is checked before any tile is fetched; requests for the tilesets' documents are
        // not counted here.
        Assert.Equal(0, TileRequests());
    }

    [Fact]
    public void ANameThatCannotBeAFolderIsRefusedWithAClearLine()
    {
        var (code, output) = Run("--name", new string('q', 300));
        Assert.Equal(2, code);
        Assert.Contains("The region name is too long to be a folder: 300 characters", output);
        Assert.Empty(Directory.EnumerateFileSystemEntries(_out));

        (code, output) = Run("--name", new string('é', 120), "--kinds", "wispwatch", "--min-zoom", "12", "--max-zoom", "12");
        // Each é takes two bytes in UTF-8, 240 in all, so a name of far fewer characters than the
        // first is refused too.
        Assert.Equal(2, code);
        Assert.Contains("too long to be a folder", output);
    }

    [Fact]
    public async Task ZoomsAboveATilesetsMaximumAreLeftOutAsItsTileJsonSaysAndTheBuilderSaysSo()
    {
        // The game's own service behind the counting server: its documents give each tileset's zooms.
        await using var service = await Wispwatch.Services.Tiles.TileServiceHost.StartAsync(Wispwatch.Services.Tiles.TileServiceOptions.InProcess());
        // Set before the run, because the builder reads the tilesets' documents before it asks for
        // tiles.
        _server.Upstream = service.BaseAddress.AbsoluteUri;

        // Zooms 15 to 18 are asked for both kinds: terrain is cut to 15 and 16, while wispwatch
        // keeps all four.
        var (code, output) = Run("--kinds", "terrain,wispwatch", "--min-zoom", "15", "--max-zoom", "18", "--sw", "54.104, -2.562", "--ne", "54.106, -2.558");

        Assert.True(code == 0, output);
        Assert.Contains("terrain has tiles at zooms 0–16 only: its zooms 15–16 are stored", output);
        Assert.DoesNotContain("wispwatch has tiles", output);
        Assert.Contains("0 failed", output);
        // The missing zooms must never be requested, rather than requested and then counted as
        // failures.
        Assert.DoesNotContain(_server.Requests, r => r.StartsWith("terrain/17/", StringComparison.Ordinal) || r.StartsWith("terrain/18/", StringComparison.Ordinal));
        Assert.Contains(_server.Requests, r => r.StartsWith("wispwatch/18/", StringComparison.Ordinal));
        // The file's metadata must name the highest zoom really stored, 16, and not the 18 asked
        // for, so that it agrees with the rows checked next.
        Assert.Equal("16", Sqlite3Shell.Query(Path.Combine(_out, "Quillmoor", "terrain.mbtiles"), "SELECT value FROM metadata WHERE name = 'maxzoom';"));
        Assert.Equal("16", Sqlite3Shell.Query(Path.Combine(_out, "Quillmoor", "terrain.mbtiles"), "SELECT MAX(zoom_level) FROM tiles;"));
    }
}
