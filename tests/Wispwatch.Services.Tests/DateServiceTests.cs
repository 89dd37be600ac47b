/*
 * Runs the date service on real loopback sockets and checks its answers over HTTP, its clocks, its
 * settings and its exit codes. Tests start it through DateServiceHost, either hosted inside the
 * test, where disposing the service frees its port, or through RunAsync, which returns an exit
 * code as a program would. The demo clock counts on from a given start and the system clock shows
 * the time of a zone; both read a TimeProvider, which a test can replace with one it moves by
 * hand.
 */
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Configuration;
using Wispwatch.Services.Date;

namespace Wispwatch.Services.Tests;

public sealed class DateServiceTests
{
    /// <summary>
    /// Shared by the tests. The timeout turns a service that hangs into a failed test after 10
    /// seconds.
    /// </summary>
    private static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>
    /// Takes a free loopback port, so services of several tests can run at once. With a
    /// ManualTimeProvider the clock stands still until the test advances it; TimeProvider.System
    /// lets it run in real time.
    /// </summary>
    private static Task<RunningDateService> StartDemo(DateTime start, TimeProvider time) =>
        DateServiceHost.StartAsync(new DateServiceOptions
        {
            Clock = DateClockMode.Demo,
            DemoStart = start,
            Urls = DateServiceOptions.FreeLoopbackUrls,
            Time = time,
        });

    private static async Task<string> CheckDate(RunningDateService service) =>
        await Client.GetStringAsync(service.CheckDateAddress);

    [Fact]
    public async Task Answers_the_date_and_time_in_plain_text_with_nothing_around_it()
    {
        // Day, month, hour, minute and second are all below 10 here, so a missing leading zero or
        // a swapped day and month shows up.
        await using var service = await StartDemo(new DateTime(2021, 10, 3, 7, 4, 9), new ManualTimeProvider(DateTimeOffset.UnixEpoch));

        using var response = await Client.GetAsync(service.CheckDateAddress);
        var bytes = await response.Content.ReadAsByteArrayAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
        // Compares raw bytes, since decoding to a string could hide a byte order mark; quotes or a
        // trailing line break fail as well.
        Assert.Equal("03/10/2021 07:04:09"u8.ToArray(), bytes);
    }

    [Fact]
    public async Task A_HEAD_request_is_answered_as_GET_without_a_body()
    {
        await using var service = await StartDemo(new DateTime(2021, 10, 3, 7, 4, 9), new ManualTimeProvider(DateTimeOffset.UnixEpoch));

        using var request = new HttpRequestMessage(HttpMethod.Head, service.CheckDateAddress);
        using var response = await Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Hosted_on_a_taken_address_it_listens_on_a_free_port_and_says_which_was_taken()
    {
        // Port 0 lets the system pick a free port. The listener stays open for the whole test,
        // which is what keeps the address taken.
        using var holder = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var taken = $"http://127.0.0.1:{((IPEndPoint)holder.LocalEndpoint).Port}";
        var configuration = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Urls"] = taken }).Build();

        await using var service = await DateServiceHost.StartAsync(configuration);

        Assert.Equal(taken, service.TakenAddress);
        Assert.NotEqual(((IPEndPoint)holder.LocalEndpoint).Port, service.BaseAddress.Port);
        // With no clock configured, the hosted service falls back to its demo clock, whose default
        // start lies on this day.
        Assert.StartsWith("28/10/2021", await CheckDate(service));
    }

    [Fact]
    public async Task Run_on_its_own_on_a_taken_address_it_names_the_address_and_exits_with_code_3()
    {
        using var holder = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var taken = $"http://127.0.0.1:{((IPEndPoint)holder.LocalEndpoint).Port}";
        var error = new StringWriter();

        // Run as a program, the service does not move to another port as the hosted one does: it
        // reports the address and gives up.
        int code = await DateServiceHost.RunAsync(["--urls", taken], TextWriter.Null, error);

        Assert.Equal(3, code);
        Assert.Contains(taken, error.ToString());
        Assert.Contains("already in use", error.ToString());
        Assert.DoesNotContain("   at ", error.ToString()); // a sentence, not a stack trace
    }

    [Fact]
    public async Task Run_on_its_own_on_an_address_not_of_this_machine_it_names_the_address_and_exits_with_code_3()
    {
        var error = new StringWriter();

        // A documentation address (TEST-NET-1) belongs to no interface here.
        int code = await DateServiceHost.RunAsync(["--urls", "http://192.0.2.1:5080"], TextWriter.Null, error);

        Assert.Equal(3, code);
        Assert.Contains("cannot listen on http://192.0.2.1:5080", error.ToString());
        Assert.DoesNotContain("   at ", error.ToString());
    }

    [Fact]
    public async Task An_idle_flood_beyond_the_limit_leaves_the_service_answering()
    {
        // Few connections and a short idle limit make both effects reachable quickly: 40 sockets
        // far exceed 8 places, and idle ones are dropped after about a second.
        var limits = new Wispwatch.Services.Hosting.ServiceLimits { MaxConnections = 8, IdleTimeout = TimeSpan.FromSeconds(1) };
        await using var service = await DateServiceHost.StartAsync(new DateServiceOptions
        {
            Clock = DateClockMode.Demo,
            DemoStart = new DateTime(2021, 10, 28, 19, 0, 0),
            Urls = DateServiceOptions.FreeLoopbackUrls,
            Limits = limits,
        });
        var flood = new List<System.Net.Sockets.Socket>();
        try
        {
            for (int i = 0; i < 40; i++)
            {
                // Connects and sends nothing, so the connection occupies a place without ever
                // becoming a request.
                var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
                await socket.ConnectAsync(IPAddress.Loopback, service.BaseAddress.Port);
                flood.Add(socket);
            }

            // While the flood holds every connection the service may have, a newcomer is told so rather than left hanging.
            using var shed = await Client.GetAsync(service.CheckDateAddress);
            // The refusal must be a proper 503 reply; a dropped connection would surface as an
            // exception from GetAsync instead.
            Assert.Equal(HttpStatusCode.ServiceUnavailable, shed.StatusCode);

            // Once the idle ones are dropped it answers again.
            var until = DateTime.UtcNow.AddSeconds(10);
            HttpStatusCode status;
            do
            {
                // Polls every 200 ms for up to 10 s rather than sleeping for the idle limit,
                // because the moment the places come free is not exact.
                await Task.Delay(200);
                using var reply = await Client.GetAsync(service.CheckDateAddress);
                status = reply.StatusCode;
            } while (status != HttpStatusCode.OK && DateTime.UtcNow < until);
            Assert.Equal(HttpStatusCode.OK, status);
        }
        finally
        {
            // Closes the sockets even when an assertion fails, and before the service itself is
            // disposed.
            foreach (var s in flood) s.Dispose();
        }
    }

    /// <summary>
    /// The path has to match /CheckDate exactly: other casing, a trailing slash, a longer name and
    /// a prefix all give 404.
    /// </summary>
    [Theory]
    [InlineData("/")]
    [InlineData("/checkdate")]
    [InlineData("/CHECKDATE")]
    [InlineData("/CheckDate/")]
    [InlineData("/CheckDate/now")]
    [InlineData("/CheckDateX")]
    [InlineData("/api/CheckDate")]
    [InlineData("/favicon.ico")]
    public async Task Every_other_path_is_not_found(string path)
    {
        await using var service = await StartDemo(new DateTime(2021, 10, 28, 19, 0, 0), TimeProvider.System);

        using var response = await Client.GetAsync(new Uri(service.BaseAddress, path));

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task The_demo_clock_runs_on_from_its_start()
    {
        var time = new ManualTimeProvider(DateTimeOffset.UnixEpoch);
        await using var service = await StartDemo(new DateTime(2021, 10, 31, 23, 59, 30), time);

        var first = await CheckDate(service);
        // 23:59:30 plus 45.7 s is 00:00:15.7 on the first of the next month. The answer must show
        // 15, so fractions are cut off and not rounded.
        time.Advance(TimeSpan.FromSeconds(45.7));
        var second = await CheckDate(service);

        Assert.Equal("31/10/2021 23:59:30", first);
        Assert.Equal("01/11/2021 00:00:15", second);
    }

    [Fact]
    public async Task The_demo_clock_keeps_real_time()
    {
        await using var service = await StartDemo(new DateTime(2021, 10, 25, 0, 0, 0), TimeProvider.System);

        var before = Parse(await CheckDate(service));
        await Task.Delay(TimeSpan.FromSeconds(1.2));
        var after = Parse(await CheckDate(service));

        // Whole seconds only: 1.2 s of real time shows as one or two seconds on the clock.
        Assert.InRange((after - before).TotalSeconds, 1, 3);
    }

    /// <summary>
    /// The instant is 12:00 UTC on 1 July, when London and New York keep summer time: +1 gives
    /// 13:00 and -4 gives 08:00. A fixed winter offset would fail both; Tokyo is +9 all year.
    /// </summary>
    [Theory]
    [InlineData("UTC", "01/07/2021 12:00:00")]
    [InlineData("Europe/London", "01/07/2021 13:00:00")]
    [InlineData("Asia/Tokyo", "01/07/2021 21:00:00")]
    [InlineData("America/New_York", "01/07/2021 08:00:00")]
    public async Task The_system_clock_shows_the_wall_time_of_its_zone(string zone, string expected)
    {
        var time = new ManualTimeProvider(new DateTimeOffset(2021, 7, 1, 12, 0, 0, TimeSpan.Zero));
        await using var service = await DateServiceHost.StartAsync(new DateServiceOptions
        {
            Clock = DateClockMode.System,
            TimeZone = zone,
            Urls = DateServiceOptions.FreeLoopbackUrls,
            Time = time,
        });

        Assert.Equal(expected, await CheckDate(service));
    }

    [Fact]
    public async Task The_system_clock_follows_the_machine_clock()
    {
        // Clock and Time are left unset, so this also covers the defaults: the system clock on the
        // machine's time.
        await using var service = await DateServiceHost.StartAsync(new DateServiceOptions
        {
            TimeZone = "Asia/Tokyo",
            Urls = DateServiceOptions.FreeLoopbackUrls,
        });

        var expected = TimeZoneInfo.ConvertTime(DateTimeOffset.UtcNow, TimeZoneInfo.FindSystemTimeZoneById("Asia/Tokyo")).DateTime;
        var answered = Parse(await CheckDate(service));

        // Two seconds either way absorb the cut-off fraction of a second and the time the request
        // takes.
        Assert.InRange((answered - expected).TotalSeconds, -2, 2);
    }

    [Fact]
    public async Task Hosted_with_no_settings_it_listens_on_a_free_loopback_port_with_a_demo_clock_inside_the_event()
    {
        await using var service = await DateServiceHost.StartAsync(new ConfigurationBuilder().Build());

        Assert.Equal("127.0.0.1", service.BaseAddress.Host);
        Assert.NotEqual(0, service.BaseAddress.Port);
        var answered = Parse(await CheckDate(service));
        // The clock has been running since the service started, so the answer may lie a little
        // after the configured start, but not before it.
        Assert.InRange(answered, DateServiceOptions.InProcessDemoStart, DateServiceOptions.InProcessDemoStart.AddMinutes(1));
        Assert.InRange(answered, new DateTime(2021, 10, 25), new DateTime(2021, 11, 1, 12, 0, 0));
    }

    [Fact]
    public async Task Two_hosted_services_run_side_by_side_and_stopping_one_frees_its_port()
    {
        // Not declared with await using, because the test disposes it midway to see its port
        // released while the second service goes on.
        var first = await StartDemo(new DateTime(2021, 10, 1), TimeProvider.System);
        await using var second = await StartDemo(new DateTime(2022, 1, 1), TimeProvider.System);
        Assert.NotEqual(first.BaseAddress, second.BaseAddress);

        await first.DisposeAsync();

        await Assert.ThrowsAsync<HttpRequestException>(() => Client.GetStringAsync(first.CheckDateAddress));
        Assert.StartsWith("01/01/2022", await CheckDate(second));
    }

    [Fact]
    public async Task Settings_from_configuration_choose_the_clock()
    {
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["DateService:DemoStart"] = "2021-10-23T00:00:00",
        }).Build();

        // Passes the section itself, so the service reads plain key names such as DemoStart
        // without the DateService prefix.
        await using var service = await DateServiceHost.StartAsync(configuration.GetSection("DateService"));

        Assert.IsType<DemoClock>(service.Clock);
        // Leaves the last digit open, allowing up to 9 seconds between the start and the request.
        Assert.StartsWith("23/10/2021 00:00:0", await CheckDate(service));
    }

    /// <summary>
    /// The last column is the setting the message must name. A DemoStart ending in Z is refused
    /// although it is a valid timestamp, because the start is taken without a zone.
    /// </summary>
    [Theory]
    [InlineData("Clock", "Sundial", "Clock")]
    [InlineData("TimeZone", "Nowhere/Land", "TimeZone")]
    [InlineData("DemoStart", "2021-10-23T00:00:00Z", "DemoStart")]
    [InlineData("DemoStart", "tomorrow", "DemoStart")]
    public void An_unusable_setting_is_refused_with_its_name(string key, string value, string named)
    {
        var configuration = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { [key] = value }).Build();

        // Standalone supplies the defaults that the configuration overrides, so the one bad key is
        // the sole cause of the exception.
        var error = Assert.Throws<DateServiceSettingsException>(
            () => DateServiceOptions.FromConfiguration(configuration, DateServiceOptions.Standalone()));

        Assert.Contains(named, error.Message);
        Assert.Contains(value, error.Message);
    }

    [Fact]
    public void A_demo_clock_without_a_start_is_refused()
    {
        // The standalone defaults hold no demo start, unlike the hosted ones, so choosing the demo
        // clock here requires DemoStart as well.
        var configuration = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Clock"] = "Demo" }).Build();

        var error = Assert.Throws<DateServiceSettingsException>(
            () => DateServiceOptions.FromConfiguration(configuration, DateServiceOptions.Standalone()));

        Assert.Contains("DemoStart", error.Message);
    }

    [Fact]
    public async Task Run_on_its_own_with_an_unusable_setting_it_exits_with_code_2()
    {
        // Code 2 stands for a bad setting and 3 for an address it cannot listen on. Port 0 is free
        // to bind, so the address cannot be the cause here.
        Assert.Equal(2, await DateServiceHost.RunAsync(["--urls", "http://127.0.0.1:0", "--TimeZone", "Nowhere/Land"], TextWriter.Null, TextWriter.Null));
    }

    /// <summary>
    /// Reads an answer back with the service's own pattern. In a custom format "/" stands for the
    /// culture's date separator, so a culture that uses "/" has to be given.
    /// </summary>
    private static DateTime Parse(string text) =>
        DateTime.ParseExact(text, CheckDateText.Pattern, System.Globalization.CultureInfo.GetCultureInfo("en-GB"));
}
