/*
 * Launches the game window twice on one profile folder, with map tiles served from a loopback
 * server, to show that a region downloaded in the first launch is drawn in the second with the
 * network off. Each launch follows a scripted scenario that leaves screenshots and state dumps,
 * which the test reads by name. The order matters: the first launch fills the maps folder the
 * second reads, and the server's request count is taken between them.
 */
using System.Text.Json;
using Wispwatch.EndToEnd.Tests.Support;
using Wispwatch.Platform.Map.Tests;
using Wispwatch.Services.Tiles;
using Xunit.Abstractions;
using static Wispwatch.EndToEnd.Tests.Support.DumpQuery;

namespace Wispwatch.EndToEnd.Tests;

/// <summary>
/// The testers' offline map tool in the real window: a tester opens it from the home screen, the live map streams in,
/// the city's region is deleted and downloaded again with the bar moving, and a second launch with the network off
/// still shows the city from the offline store. Screenshots are kept under .out/screenshots (offline-*).
/// </summary>
public class OfflineMapTests(ITestOutputHelper output)
{
    /// <summary>
    /// The shared opening must end with a line break, because the first command here is joined
    /// straight onto it. The region is deleted before the download, so the later wait for
    /// Region-Quillmoor can only be met by the new one. The "downloading" dump has to fall while
    /// tiles are still arriving.
    /// </summary>
    private static readonly string Online = Scenarios.TesterAtOfflineMapTool + """
        screenshot home
        tap OfflineMapTool
        wait 0.4
        screenshot streaming
        wait 2.5
        screenshot streamed
        tap Region-Quillmoor/DeleteButton
        wait 0.2
        tap MapName
        type Quillmoor
        tap DownloadButton
        wait 0.4
        screenshot downloading
        dump downloading
        wait-for Region-Quillmoor 30
        wait 0.3
        screenshot downloaded
        dump downloaded
        press 270 200
        move 120 260 0.6
        release
        wait 0.5
        screenshot panned
        quit
        """;

    /// <summary>
    /// The network goes off before the shared opening steps, so nothing in this launch can fill the
    /// map from the server first.
    /// </summary>
    private static readonly string Offline = "network off\n" + Scenarios.TesterAtOfflineMapTool + """
        tap OfflineMapTool
        wait 2.5
        screenshot offline
        dump offline
        quit
        """;

    [WindowFact]
    public void The_tool_downloads_the_city_with_its_bar_moving_and_the_map_shows_it_with_the_network_off()
    {
        // The city's real tiles, passed on a little slowly so that the bar is seen moving.
        var tiles = TileServiceHost.StartAsync(TileServiceOptions.InProcess()).GetAwaiter().GetResult();
        using var server = new LoopbackTileServer { DelayMilliseconds = 25, Upstream = tiles.BaseAddress.AbsoluteUri };
        var profile = Directory.CreateTempSubdirectory("wispwatch-e2e-offline-").FullName;
        // Both launches get these same arguments. The maps folder lies inside the profile, which
        // is how the second finds what the first stored.
        string[] arguments = ["--FirstScreen", "HomeScreen", "--GrantPermissions", "true", "--Map:BaseAddress", server.BaseAddress,
            "--Map:OfflineFolder", Path.Combine(profile, "maps")];
        File.WriteAllText(Path.Combine(profile, "settings.json"), """{ "FirstLoad": 1, "Name": "Ada", "Contact": "ada@example.org" }""");
        try
        {
            using (var online = AppRun.Start(Online, 180, [.. arguments, "--SettingsFile", Path.Combine(profile, "settings.json")]))
            {
                Assert.True(online.ExitCode == 0, online.Output);
                online.Keep("offline", "home", "streaming", "streamed", "downloading", "downloaded", "panned");
                using var downloading = online.Dump("downloading");
                double progress = Find(downloading.RootElement, "ProgressBar")!.Value.GetProperty("value").GetDouble();
                output.WriteLine($"progress bar while downloading: {progress:0.00}");
                // The range leaves out both ends, so a bar that has not started (0) or is already
                // full (1) fails.
                Assert.InRange(progress, 0.01, 0.99);
                Assert.StartsWith("Started downloading 204 tiles under name Quillmoor.", Find(downloading.RootElement, "ReportField")!.Value.GetProperty("text").GetString());
                using var downloaded = online.Dump("downloaded");
                var report = Find(downloaded.RootElement, "ReportField")!.Value.GetProperty("text").GetString()!;
                output.WriteLine(report);
                Assert.Equal("Finished download of offline map 'Quillmoor'.\r\nSuccesful tiles:204\r\nFailed tiles: 0\r\nLogs: ", report);
                Assert.Equal("Quillmoor (204 tiles)", TextOf(downloaded.RootElement, "RegionText"));
            }
            // Counted once the online run is over, as the baseline for the offline one: an equal
            // count later means that the second launch sent this server no request.
            int asked = server.Requests.Count;
            using var offline = AppRun.Start(Offline, 120, [.. arguments, "--SettingsFile", Path.Combine(profile, "settings.json")]);
            Assert.True(offline.ExitCode == 0, offline.Output);
            offline.Keep("offline", "offline");
            Assert.Equal(asked, server.Requests.Count);
            using var dump = offline.Dump("offline");
            // An unchanged request count would also fit a launch that never tried to fetch
            // anything; the log line shows that the switch took effect.
            Assert.Contains(dump.RootElement.GetProperty("log").EnumerateArray(), l => l.GetString()!.Contains("network is off"));
            // The map area shows the stored city, not the empty ground.
            var picture = offline.Picture("offline");
            int variety = PixelProbe.Variety(picture, (0.05, 0.1, 0.9, 0.25));
            output.WriteLine($"colours in the offline map area: {variety}");
            Assert.True(variety > 20, $"the map area shows {variety} colours: no tiles were drawn");
        }
        finally
        {
            // The tile service is the loopback server's upstream, so it is stopped only after both
            // launches. The test method is synchronous and therefore blocks on the disposal.
            tiles.DisposeAsync().AsTask().GetAwaiter().GetResult();
            // An IOException while deleting leaves the folder behind without failing the test.
            try { Directory.Delete(profile, true); } catch (IOException) { }
        }
    }
}
