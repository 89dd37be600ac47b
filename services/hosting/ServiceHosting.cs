using System.Net.Sockets;
using System.Runtime.InteropServices;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Wispwatch.Services.Hosting;

/// <summary>
/// The one way the game's HTTP services are set up and started, so that every one of them holds the same
/// <see cref="ServiceLimits"/>: connections beyond the limit and requests beyond the limit are answered 503, idle and
/// half-sent connections are closed, the sockets a listener holds are bounded (so a flood cannot use up the process's
/// open files), and a taken address is reported by name (or swapped for a free port).
/// <para>Use: <see cref="CreateBuilder"/>, map the endpoints on the built app after <see cref="UseLimits"/>, then
/// <see cref="StartAsync"/>. The limits are for plain HTTP listeners, which is all the services use.</para>
/// </summary>
public static class ServiceHosting
{
    /// <summary>
    /// Connections beyond <see cref="ServiceLimits.MaxConnections"/> that may be in the middle of being turned away at
    /// once; together with the held ones they bound the sockets a listener keeps open.
    /// </summary>
    internal const int TurnedAwayAtOnce = 32;

    /// <summary>
    /// A builder that reads no configuration, environment or log settings of the hosting process (so an app that embeds
    /// the service keeps its console and settings to itself), on the bare server with <paramref name="limits"/> applied
    /// and routing registered, listening on <paramref name="urls"/> (separated by ';'; port 0 asks for a free port).
    /// </summary>
    public static WebApplicationBuilder CreateBuilder(string applicationName, string urls, ServiceLimits limits)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(urls);
        ArgumentNullException.ThrowIfNull(limits);
        limits.Validate();

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ApplicationName = applicationName });
        builder.WebHost.UseKestrelCore();
        // The server accepts as fast as clients connect, and under load it closes turned-away connections slower than a
        // flood brings new ones, so without a bound a flood takes every open file of the process (and with them the
        // runtime's ability to start a thread, which ends the whole program, not just the service).
        builder.Services.RemoveAll<IConnectionListenerFactory>();
        builder.Services.AddSingleton<IConnectionListenerFactory>(services => new BudgetedListenerFactory(
            ActivatorUtilities.CreateInstance<SocketTransportFactory>(services), limits.MaxConnections + TurnedAwayAtOnce));
        builder.WebHost.UseUrls(urls);
        var gate = new ConnectionGate(limits.MaxConnections);
        builder.WebHost.ConfigureKestrel(server =>
        {
            server.AddServerHeader = false;
            server.Limits.KeepAliveTimeout = limits.IdleTimeout;
            server.Limits.RequestHeadersTimeout = limits.RequestHeadersTimeout;
            server.ConfigureEndpointDefaults(listen => listen.Use(gate.Wrap));
        });
        builder.Services.AddRoutingCore();
        return builder;
    }

    /// <summary>
    /// The settings of a service run as a program of its own: appsettings.json beside the program (when there is one),
    /// then environment variables that start with <paramref name="environmentPrefix"/> (the prefix taken off), then the
    /// command line (<c>--Key value</c> or <c>--Key=value</c>), each overriding the one before.
    /// </summary>
    public static IConfigurationRoot StandaloneConfiguration(string[] args, string environmentPrefix)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentException.ThrowIfNullOrWhiteSpace(environmentPrefix);
        return new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables(environmentPrefix)
            .AddCommandLine(args)
            .Build();
    }

    /// <summary>Adds the limit on requests handled at once; call before mapping any endpoint.</summary>
    public static void UseLimits(WebApplication app, ServiceLimits limits)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(limits);
        limits.Validate();
        var gate = new RequestGate(limits.MaxConcurrentRequests);
        app.Use(gate.Invoke);
    }

    /// <summary>
    /// Starts a service built by <paramref name="build"/> on <paramref name="urls"/>. When the address is taken and
    /// <paramref name="freePortWhenTaken"/> is set, the service is built again on a free port of the same host.
    /// An app that failed to start is disposed.
    /// </summary>
    /// <returns>The started app and the address that was taken on the way (none when the first address was free).</returns>
    /// <exception cref="ServiceAddressInUseException">The address is taken and no free port was to be taken instead.</exception>
    /// <exception cref="IOException">The service cannot listen there for another reason; the message names the address.</exception>
    public static async Task<(WebApplication App, string? TakenAddress)> StartAsync(
        Func<string, WebApplication> build, string urls, bool freePortWhenTaken, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(build);
        try
        {
            return (await StartOnce(build, urls, cancellationToken).ConfigureAwait(false), null);
        }
        catch (ServiceAddressInUseException taken) when (freePortWhenTaken)
        {
            var app = await StartOnce(build, FreePortOf(urls), cancellationToken).ConfigureAwait(false);
            return (app, taken.Address);
        }
    }

    /// <summary>True when <paramref name="error"/> says that a listening address is held by another program.</summary>
    public static bool IsAddressInUse(Exception error)
    {
        for (var e = error; e != null; e = e.InnerException)
        {
            if (e is AddressInUseException or ServiceAddressInUseException) return true;
            if (e is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse }) return true;
        }
        return false;
    }

    /// <summary>The first address of <paramref name="urls"/> with its port replaced by 0 (a free port chosen at start).</summary>
    public static string FreePortOf(string urls)
    {
        var first = urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        if (first == null || !Uri.TryCreate(first, UriKind.Absolute, out var uri))
            return "http://127.0.0.1:0";
        return new UriBuilder(uri.Scheme, uri.Host, 0).Uri.GetLeftPart(UriPartial.Authority);
    }

    private static async Task<WebApplication> StartOnce(Func<string, WebApplication> build, string urls, CancellationToken cancellationToken)
    {
        var app = build(urls);
        try
        {
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
            return app;
        }
        catch (Exception e) when (IsAddressInUse(e))
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw new ServiceAddressInUseException(urls, e);
        }
        catch (Exception e) when (e is IOException or SocketException)
        {
            await app.DisposeAsync().ConfigureAwait(false);
            var reason = e is SocketException ? e.Message : e.InnerException?.Message ?? e.Message;
            throw new IOException($"cannot listen on {urls}: {reason}", e);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>
    /// Waits until the service stops by itself or the person running it asks it to stop (Ctrl+C or SIGTERM), whichever
    /// comes first; the request to stop is taken over, so the process ends through the caller's orderly shutdown instead
    /// of being killed in the middle of it.
    /// </summary>
    public static async Task UntilStoppedAsync(Task stopped)
    {
        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            stop.TrySetResult();
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
            {
                context.Cancel = true;
                stop.TrySetResult();
            });
            await Task.WhenAny(stop.Task, stopped).ConfigureAwait(false);
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }
}
