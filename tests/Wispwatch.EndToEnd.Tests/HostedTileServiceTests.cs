/*
 * Checks the map tile service from outside the app, through its output, its exit code and plain
 * HTTP. One test launches the app, reads the service's address from the output and fetches a tile
 * while the script's wait keeps the app alive. The other two run a short script to its end with an
 * address that cannot be used, one that the app survives and one that stops it.
 */
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;
using Wispwatch.EndToEnd.Tests.Support;

namespace Wispwatch.EndToEnd.Tests;

/// <summary>The map's tile service: the app's own when none is configured, never a reason for the game to stop.</summary>
public class HostedTileServiceTests
{
    private static readonly string[] HomeArguments = ["--FirstScreen", "HomeScreen", "--GrantPermissions", "true"];

    [WindowFact]
    public void Without_a_configured_tile_service_the_app_serves_the_city_s_tiles_itself_on_loopback()
    {
        // Launch returns while the app is still running, so the 20 seconds in the script are the
        // time the requests below have before it quits.
        using var running = AppRun.Launch(new Dictionary<string, string>(), "wait 20\nquit\n", HomeArguments);
        Assert.True(running.WaitForOutput("tile service started at", 60), running.Output);
        var address = new Uri(Regex.Match(running.Output, @"tile service started at (http://127\.0\.0\.1:\d+/)").Groups[1].Value);

        using var client = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(20) };
        using var doc = JsonDocument.Parse(client.GetStringAsync("wispwatch.json").GetAwaiter().GetResult());
        var template = doc.RootElement.GetProperty("tiles")[0].GetString()!;
        // AbsoluteUri ends in a slash after the port, so a template on port 50801 does not pass
        // for one on 5080.
        Assert.StartsWith(address.AbsoluteUri, template);
        using var tile = client.GetAsync(template.Replace("{z}", "16").Replace("{x}", "32302").Replace("{y}", "21009")).GetAwaiter().GetResult();
        Assert.Equal(HttpStatusCode.OK, tile.StatusCode);
        Assert.Equal("image/png", tile.Content.Headers.ContentType?.MediaType);

        using var run = running.WaitForExit(90);
        Assert.True(run.ExitCode == 0, run.Output);
    }

    [WindowFact]
    public void When_the_hosted_tile_service_cannot_listen_the_game_runs_with_a_blank_map_and_says_why()
    {
        // A documentation address (TEST-NET-1) belongs to no interface of this machine, so nothing can listen there.
        using var run = AppRun.Start("wait 1\nquit\n", 120, [.. HomeArguments, "--Tiles:Urls", "http://192.0.2.1:5090"]);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("the game's tile service could not start, so the map stays blank", run.Output);
        Assert.Contains("192.0.2.1", run.Output);
    }

    [WindowFact]
    public void A_tile_service_address_that_is_not_http_stops_the_app_naming_the_setting()
    {
        using var run = AppRun.Start("quit\n", 60, "--Map:BaseAddress", "ftp://tiles.example.org/");

        // A script that reaches quit exits with 0 in the tests above, so 2 shows that the app
        // refused the setting.
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Map:BaseAddress \"ftp://tiles.example.org/\" is not an http or https address", run.Output);
    }
}
