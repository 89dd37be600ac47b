using System.Diagnostics;
using Wispwatch.Platform.Map.Tests;

namespace Wispwatch.RegionBuilder.Tests;

public sealed class RegionBuilderTests : IDisposable
{
    private readonly LoopbackTileServer _server = new();
    private readonly string _out = Directory.CreateTempSubdirectory("wispwatch-region-").FullName;

    public void Dispose()
    {
        _server.Dispose();
        Directory.Delete(_out, true);
    }

    private Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "regionbuilder.dll"));
        psi.ArgumentList.Add(_out);
        psi.ArgumentList.Add("--service");
        psi.ArgumentList.Add(_server.BaseAddress);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    private (int Code, string Output) Run(params string[] args)
    {
        using var p = Start(args);
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the builder did not end");
        return (p.ExitCode, output.Result + error.Result);
    }

    [Fact]
    public void TheGamesRegionIsBuiltWithAProgressBarAndOptionsChooseAnother()
    {
        var (code, output) = Run();
        Assert.Equal(0, code);
        Assert.Contains("[########################################] 100% 204/204 tiles", output);
        Assert.Contains("[####################....................]", output);
        Assert.Equal("68", Sqlite3Shell.Query(Path.Combine(_out, "Quillmoor", "terrain.mbtiles"), "SELECT COUNT(*) FROM tiles;"));
        Assert.Equal("68", Sqlite3Shell.Query(Path.Combine(_out, "Quillmoor", "streets.mbtiles"), "SELECT COUNT(*) FROM tiles;"));

        (code, output) = Run("--name", "Market", "--sw", "54.104, -2.562", "--ne", "54.106, -2.558", "--min-zoom", "15", "--max-zoom", "16", "--kinds", "imagery");
        Assert.Equal(0, code);
        Assert.Equal("Market", Sqlite3Shell.Query(Path.Combine(_out, "Market", "imagery.mbtiles"), "SELECT value FROM metadata WHERE name = 'name';"));
        Assert.False(File.Exists(Path.Combine(_out, "Market", "wispwatch.mbtiles")));

        (code, output) = Run("--min-zoom", "16", "--max-zoom", "12");
        Assert.Equal(2, code);
        Assert.Contains("below --min-zoom", output);
    }

    [Fact]
    public void KillingTheBuilderMidwayLeavesASoundFileAndTheNextRunResumes()
    {
        _server.DelayMilliseconds = 100;
        using (var p = Start("--kinds", "wispwatch"))
        {
            Assert.True(SpinWait.SpinUntil(() => _server.Requests.Count >= 30, TimeSpan.FromSeconds(30)), "the builder did not start fetching");
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        // Requests the builder sent just before it died can still be reaching the server: count them all before going on.
        int fetched = _server.Requests.Count;
        for (var quiet = System.Diagnostics.Stopwatch.StartNew(); quiet.ElapsedMilliseconds < 500; Thread.Sleep(25))
            if (_server.Requests.Count != fetched)
            {
                fetched = _server.Requests.Count;
                quiet.Restart();
            }
        var killed = Path.Combine(_out, "Quillmoor", "wispwatch.mbtiles");
        Assert.Equal("ok", Sqlite3Shell.Query(killed, "PRAGMA integrity_check;"));
        int stored = int.Parse(Sqlite3Shell.Query(killed, "SELECT COUNT(*) FROM tiles;"));
        Assert.InRange(stored, 1, 67);

        _server.DelayMilliseconds = 0;
        var (code, output) = Run("--kinds", "wispwatch");
        Assert.Equal(0, code);
        Assert.Contains($"{68 - stored} tiles downloaded, 0 failed", output);
        Assert.Equal(fetched + 68 - stored, _server.Requests.Count);
        Assert.Equal("68", Sqlite3Shell.Query(killed, "SELECT COUNT(*) FROM tiles;"));
        Assert.Equal("ok", Sqlite3Shell.Query(killed, "PRAGMA integrity_check;"));
    }
}
