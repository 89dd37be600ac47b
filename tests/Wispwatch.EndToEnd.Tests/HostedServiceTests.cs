using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.RegularExpressions;
using Wispwatch.EndToEnd.Tests.Support;

namespace Wispwatch.EndToEnd.Tests;

/// <summary>The date service the app hosts for itself cannot take the game down: not by failing to start, not by a flood.</summary>
public class HostedServiceTests
{
    private static readonly string[] HomeArguments = ["--FirstScreen", "HomeScreen", "--GrantPermissions", "true"];

    [WindowFact]
    public void When_the_hosted_date_service_cannot_listen_the_game_runs_and_the_gate_says_why()
    {
        const string look = "wait 1.5\nscreenshot gate\ndump gate\nquit\n";
        // A documentation address (TEST-NET-1) belongs to no interface of this machine, so nothing can listen there.
        using var run = AppRun.Start(look, 120, [.. HomeArguments, "--DateService:Urls", "http://192.0.2.1:5080"]);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("The game's date service could not start", run.Output);
        run.Keep("hosted", "gate");
        using var dump = run.Dump("gate");
        var gate = DumpQuery.Find(dump.RootElement, "StartScript")!.Value;
        string? TextOf(string name) => gate.GetProperty("children").EnumerateArray()
            .Single(c => c.GetProperty("name").GetString() == name).GetProperty("text").GetString();
        // The page's message, with the error in small type under it.
        var title = TextOf("TitleText") + TextOf("ErrorText");
        Assert.StartsWith("Could not connect to the internet, please connect and try again.\nThe game's date service could not start", title);
        Assert.Contains("192.0.2.1", title);
    }

    [WindowFact]
    public void A_flood_of_idle_connections_leaves_the_game_and_its_date_service_running()
    {
        // The phone starts without a network, so the gate's first check fails and it is the check after the flood that lets
        // the player in.
        const string scenario = "wait-for TryAgain 10\ndump ready\nnetwork on\nwait 25\nscreenshot during\ntap TryAgain\nwait 2\ndump after\nscreenshot after\nquit\n";
        using var running = AppRun.Launch(new Dictionary<string, string>(), scenario, [.. HomeArguments, "--Phone:Network", "false"]);
        // The flood is for a game that is running: its window open and the gate shown. One that is still opening its window
        // (and loading the graphics driver's files) would meet the flood in a state no player sees.
        var ready = Path.Combine(running.Folder, "out", "ready.json");
        Assert.True(running.WaitForOutput("wrote " + ready, 60), "the gate never showed its failed page:\n" + running.Output);
        Assert.True(running.WaitForOutput("date service started at", 1), running.Output);
        var address = new Uri(Regex.Match(running.Output, @"date service started at (http://127\.0\.0\.1:\d+/)").Groups[1].Value);

        // The usual limit on open files of a desktop session, so the flood below would exhaust it if the service let it.
        using (var limit = Process.Start("prlimit", ["--pid", running.Id.ToString(), "--nofile=1024:1024"])) limit?.WaitForExit();

        var flood = new List<Socket>();
        try
        {
            for (int i = 0; i < 1100; i++)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    socket.Connect(IPAddress.Loopback, address.Port);
                    flood.Add(socket);
                }
                catch (SocketException)
                {
                    socket.Dispose(); // a full backlog refuses some; the rest still stand
                }
            }
            Assert.True(flood.Count > 500, $"only {flood.Count} connections were made");

            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            var answered = false;
            for (var until = DateTime.UtcNow.AddSeconds(20); !answered && DateTime.UtcNow < until; Thread.Sleep(250))
            {
                try
                {
                    answered = Regex.IsMatch(client.GetStringAsync(new Uri(address, "CheckDate")).GetAwaiter().GetResult(), @"^\d\d/\d\d/\d{4} ");
                }
                catch (HttpRequestException)
                {
                    // 503 while the flood holds every place; it is dropped after the idle time.
                }
            }
            Assert.True(answered, "the date service never answered again after the flood:\n" + running.Output);
        }
        finally
        {
            foreach (var s in flood) s.Dispose();
        }

        using var run = running.WaitForExit(90);
        Assert.True(run.ExitCode == 0, run.Output);
        run.Keep("hosted-flood", "during", "after");
        using var after = run.Dump("after");
        Assert.False(DumpQuery.Find(after.RootElement, "StartScript")!.Value.GetProperty("shown").GetBoolean(), "the gate is still shown");
    }
}
