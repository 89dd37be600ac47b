using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;

namespace Wispwatch.Services.Hosting;

/// <summary>
/// The console log of a service run as a program of its own, set by the usual <c>Logging</c> settings:
/// <c>Logging:Console:FormatterName</c> <c>simple</c> (one line per entry, the default) or <c>json</c> (one JSON object per
/// line, for log collectors), and <c>Logging:LogLevel:{category}</c>. Requests are logged under the category
/// <see cref="RequestCategory"/>, off unless that category's level is set to <c>Information</c>, since a busy service
/// answers many thousand a second. A service inside the app logs nothing: the app's console is its own.
/// </summary>
public sealed class ServiceLog : IDisposable
{
    /// <summary>The category of the request log, one entry per answered request.</summary>
    public const string RequestCategory = "Wispwatch.Requests";

    private static readonly Action<ILogger, string, string, int, long?, double, Exception?> Answered =
        LoggerMessage.Define<string, string, int, long?, double>(LogLevel.Information, new EventId(1, "Request"),
            "{Method} {Path} {Status} {Bytes} {Milliseconds:0.###}");

    private readonly ILoggerFactory _factory;

    private ServiceLog(ILoggerFactory factory, bool json, string category)
    {
        _factory = factory;
        WritesJson = json;
        Service = factory.CreateLogger(category);
        Requests = factory.CreateLogger(RequestCategory);
    }

    /// <summary>Whether entries are written as JSON lines.</summary>
    public bool WritesJson { get; }

    /// <summary>The service's own entries (its start line, its errors).</summary>
    public ILogger Service { get; }

    /// <summary>The request log.</summary>
    public ILogger Requests { get; }

    /// <summary>A console log set by the <c>Logging</c> section of <paramref name="configuration"/>.</summary>
    /// <param name="category">The category of the service's own entries, e.g. "Wispwatch.TileService".</param>
    public static ServiceLog ToConsole(IConfiguration configuration, string category)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var section = configuration.GetSection("Logging");
        bool json = string.Equals(section["Console:FormatterName"], ConsoleFormatterNames.Json, StringComparison.OrdinalIgnoreCase);
        var factory = LoggerFactory.Create(logging =>
        {
            // The framework's own chatter is for its developers; the settings below may still ask for it.
            logging.SetMinimumLevel(LogLevel.Information);
            logging.AddFilter("Microsoft", LogLevel.Warning);
            logging.AddFilter(RequestCategory, LogLevel.None);
            logging.AddConfiguration(section);
            logging.AddConsole();
            logging.Services.Configure<SimpleConsoleFormatterOptions>(o => o.SingleLine = true);
        });
        return new ServiceLog(factory, json, category);
    }

    /// <summary>
    /// Writes the service's start line: as a log entry when the log is JSON (so collectors read every line alike),
    /// otherwise as plain text on <paramref name="output"/>.
    /// </summary>
    public void Started(TextWriter output, string line)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (WritesJson)
            Service.LogInformation(new EventId(0, "Started"), "{Line}", line);
        else
            output.WriteLine(line);
    }

    /// <summary>
    /// Adds the request log to <paramref name="app"/> as its first step, when the request category is on; when it is
    /// off nothing is added, so it costs nothing.
    /// </summary>
    public void UseRequestLog(WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        if (!Requests.IsEnabled(LogLevel.Information))
            return;
        var log = Requests;
        app.Use(async (context, next) =>
        {
            long start = Stopwatch.GetTimestamp();
            try
            {
                await next(context).ConfigureAwait(false);
            }
            finally
            {
                var response = context.Response;
                Answered(log, context.Request.Method, context.Request.Path.Value ?? "", response.StatusCode, response.ContentLength,
                    Stopwatch.GetElapsedTime(start).TotalMilliseconds, null);
            }
        });
    }

    public void Dispose() => _factory.Dispose();
}
