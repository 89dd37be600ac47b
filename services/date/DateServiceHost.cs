using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Wispwatch.Services.Hosting;

namespace Wispwatch.Services.Date;

/// <summary>
/// Starts the date service: inside another process on a loopback port (<see cref="StartAsync(IConfiguration, CancellationToken)"/>)
/// or as a program of its own (<see cref="RunAsync"/>). The service answers <c>GET /CheckDate</c> with the clock's
/// time as "dd/MM/yyyy HH:mm:ss" in plain text, <c>GET /healthz</c> with 200 "ready", and 404 for every other path.
/// </summary>
public static class DateServiceHost
{
    /// <summary>The only path the service answers.</summary>
    public const string CheckDatePath = "/CheckDate";

    /// <summary>Exit code of the program after a clean stop.</summary>
    public const int ExitStopped = 0;

    /// <summary>Exit code of the program when a setting cannot be used.</summary>
    public const int ExitBadSetting = 2;

    /// <summary>Exit code of the program when it cannot listen: its address is taken by another program or is not this machine's.</summary>
    public const int ExitAddressInUse = 3;

    /// <summary>
    /// Starts the service inside this process with the settings of <paramref name="section"/> (keys <c>Clock</c>,
    /// <c>TimeZone</c>, <c>DemoStart</c>, <c>Urls</c>) over <see cref="DateServiceOptions.InProcess"/>: a demo clock
    /// inside the event on a free port of 127.0.0.1.
    /// </summary>
    /// <exception cref="DateServiceSettingsException">A setting cannot be used.</exception>
    public static Task<RunningDateService> StartAsync(IConfiguration section, CancellationToken cancellationToken = default) =>
        StartAsync(DateServiceOptions.FromConfiguration(section, DateServiceOptions.InProcess()), cancellationToken);

    /// <summary>
    /// Starts the service inside this process and returns once it is listening. With
    /// <see cref="DateServiceOptions.FreePortWhenTaken"/> a taken address gives way to a free port
    /// (<see cref="RunningDateService.TakenAddress"/> then names the one that was taken).
    /// </summary>
    /// <exception cref="ServiceAddressInUseException">The address is taken by another program.</exception>
    public static Task<RunningDateService> StartAsync(DateServiceOptions options, CancellationToken cancellationToken = default) =>
        StartAsync(options, null, cancellationToken);

    private static async Task<RunningDateService> StartAsync(DateServiceOptions options, ServiceLog? log, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(options);
        var clock = options.CreateClock();
        var (app, taken) = await ServiceHosting.StartAsync(
            urls => Build(urls, clock, options.Limits, log), options.Urls, options.FreePortWhenTaken, cancellationToken).ConfigureAwait(false);

        var address = app.Urls.FirstOrDefault()
            ?? throw new InvalidOperationException("The date service started without a listening address.");
        return new RunningDateService(app, new Uri(address), clock, taken);
    }

    /// <summary>
    /// Runs the service as a program until Ctrl+C or SIGTERM. Settings come from appsettings.json beside the
    /// program, environment variables prefixed WISPWATCH_DATE_ and the command line (e.g.
    /// <c>--urls http://127.0.0.1:5080 --TimeZone Europe/London</c>) over <see cref="DateServiceOptions.Standalone"/>.
    /// </summary>
    /// <returns>The process exit code: <see cref="ExitStopped"/>, <see cref="ExitBadSetting"/> or <see cref="ExitAddressInUse"/>.</returns>
    public static Task<int> RunAsync(string[] args) => RunAsync(args, Console.Out, Console.Error);

    /// <summary>As <see cref="RunAsync(string[])"/>, saying where it listens on <paramref name="output"/> and why it
    /// cannot run on <paramref name="error"/>.</summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var configuration = ServiceHosting.StandaloneConfiguration(args, "WISPWATCH_DATE_");
        using var log = ServiceLog.ToConsole(configuration, typeof(DateServiceHost).Assembly.GetName().Name!);

        RunningDateService service;
        DateServiceOptions options;
        try
        {
            options = DateServiceOptions.FromConfiguration(configuration, DateServiceOptions.Standalone());
            service = await StartAsync(options, log, default).ConfigureAwait(false);
        }
        catch (DateServiceSettingsException e)
        {
            error.WriteLine($"Date service: {e.Message}");
            return ExitBadSetting;
        }
        catch (ServiceAddressInUseException e)
        {
            error.WriteLine($"Date service: cannot listen: {e.Message}. Stop that program or choose another address with --urls.");
            return ExitAddressInUse;
        }
        catch (IOException e)
        {
            error.WriteLine($"Date service: {e.Message}. Choose an address of this machine with --urls.");
            return ExitAddressInUse;
        }

        await using (service.ConfigureAwait(false))
        {
            var clock = options.Clock == DateClockMode.Demo
                ? $"demo clock started at {CheckDateText.Format(options.DemoStart!.Value)}"
                : $"system clock in {options.TimeZone}";
            log.Started(output, $"Date service listening on {service.CheckDateAddress} (now {CheckDateText.Format(service.Clock.Now())}, " +
                                $"{clock}; health: {new Uri(service.BaseAddress, HealthEndpoint.Path)}). Ctrl+C stops it.");
            await ServiceHosting.UntilStoppedAsync(service.Stopped).ConfigureAwait(false);
        }

        return ExitStopped;
    }

    private static WebApplication Build(string urls, ServiceClock clock, ServiceLimits limits, ServiceLog? log)
    {
        var builder = ServiceHosting.CreateBuilder(typeof(DateServiceHost).Assembly.GetName().Name!, urls, limits);
        var app = builder.Build();
        log?.UseRequestLog(app);
        ServiceHosting.UseLimits(app, limits);
        app.UseRouting();
        // The clock needs nothing loaded: a listening service is a ready one.
        HealthEndpoint.Map(app, () => null);
        // HEAD is answered like GET; the server leaves the body out.
        app.MapMethods(CheckDatePath, [HttpMethods.Get, HttpMethods.Head], (HttpContext context) =>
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
