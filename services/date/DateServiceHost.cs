using System.Runtime.InteropServices;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Wispwatch.Services.Date;

/// <summary>
/// Starts the date service: inside another process on a loopback port (<see cref="StartAsync(IConfiguration, CancellationToken)"/>)
/// or as a program of its own (<see cref="RunAsync"/>). The service answers <c>GET /CheckDate</c> with the clock's
/// time as "dd/MM/yyyy HH:mm:ss" in plain text, and 404 for every other path.
/// </summary>
public static class DateServiceHost
{
    /// <summary>The only path the service answers.</summary>
    public const string CheckDatePath = "/CheckDate";

    /// <summary>
    /// Starts the service inside this process with the settings of <paramref name="section"/> (keys <c>Clock</c>,
    /// <c>TimeZone</c>, <c>DemoStart</c>, <c>Urls</c>) over <see cref="DateServiceOptions.InProcess"/>: a demo clock
    /// inside the event on a free port of 127.0.0.1.
    /// </summary>
    /// <exception cref="DateServiceSettingsException">A setting cannot be used.</exception>
    public static Task<RunningDateService> StartAsync(IConfiguration section, CancellationToken cancellationToken = default) =>
        StartAsync(DateServiceOptions.FromConfiguration(section, DateServiceOptions.InProcess()), cancellationToken);

    /// <summary>Starts the service inside this process and returns once it is listening.</summary>
    public static async Task<RunningDateService> StartAsync(DateServiceOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var clock = options.CreateClock();
        var app = Build(options.Urls, clock);
        try
        {
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        var address = app.Urls.FirstOrDefault()
            ?? throw new InvalidOperationException("The date service started without a listening address.");
        return new RunningDateService(app, new Uri(address), clock);
    }

    /// <summary>
    /// Runs the service as a program until Ctrl+C or SIGTERM. Settings come from appsettings.json beside the
    /// program, environment variables prefixed WISPWATCH_DATE_ and the command line (e.g.
    /// <c>--urls http://127.0.0.1:5080 --TimeZone Europe/London</c>) over <see cref="DateServiceOptions.Standalone"/>.
    /// </summary>
    /// <returns>The process exit code: 0 after a clean stop, 2 for an unusable setting.</returns>
    public static async Task<int> RunAsync(string[] args)
    {
        var configuration = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables("WISPWATCH_DATE_")
            .AddCommandLine(args)
            .Build();

        RunningDateService service;
        try
        {
            service = await StartAsync(DateServiceOptions.FromConfiguration(configuration, DateServiceOptions.Standalone()))
                .ConfigureAwait(false);
        }
        catch (DateServiceSettingsException e)
        {
            Console.Error.WriteLine($"Date service: {e.Message}");
            return 2;
        }

        await using (service.ConfigureAwait(false))
        {
            var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            Console.CancelKeyPress += (_, e) =>
            {
                e.Cancel = true;
                stop.TrySetResult();
            };
            using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
            {
                context.Cancel = true;
                stop.TrySetResult();
            });

            Console.WriteLine($"Date service listening on {service.CheckDateAddress} " +
                              $"(now {CheckDateText.Format(service.Clock.Now())}). Ctrl+C stops it.");
            await Task.WhenAny(stop.Task, service.Stopped).ConfigureAwait(false);
        }

        return 0;
    }

    private static WebApplication Build(string urls, ServiceClock clock)
    {
        // The empty builder reads no configuration, environment or log settings of the hosting process,
        // so an app that embeds the service keeps its own console and its own settings to itself.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(DateServiceHost).Assembly.GetName().Name,
        });
        builder.WebHost.UseKestrelCore();
        builder.WebHost.UseUrls(urls);
        builder.Services.AddRoutingCore();

        var app = builder.Build();
        app.UseRouting();
        app.MapGet(CheckDatePath, (HttpContext context) =>
        {
            // Routing ignores case and a trailing slash; the service's path is exact.
            if (!string.Equals(context.Request.Path.Value, CheckDatePath, StringComparison.Ordinal))
                return Results.NotFound();
            context.Response.Headers.CacheControl = "no-store";
            return Results.Text(CheckDateText.Format(clock.Now()), "text/plain", Encoding.UTF8);
        });
        return app;
    }
}
