using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Wispwatch.Services.Hosting;

/// <summary>
/// <c>GET /healthz</c> for load balancers and service managers: 200 "ready" once the service can answer what it is
/// for, 503 with the reason and "Retry-After: 1" while it cannot (for example while it loads its city). Never cached.
/// </summary>
public static class HealthEndpoint
{
    /// <summary>The path every service answers its readiness on.</summary>
    public const string Path = "/healthz";

    /// <summary>Maps the endpoint (GET and HEAD) on <paramref name="app"/>.</summary>
    /// <param name="notReadyReason">Null when the service is ready, otherwise the one-line reason it is not.</param>
    public static void Map(WebApplication app, Func<string?> notReadyReason)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(notReadyReason);
        app.MapMethods(Path, [HttpMethods.Get, HttpMethods.Head], (HttpContext context) =>
        {
            context.Response.Headers.CacheControl = "no-store";
            if (notReadyReason() is { } reason)
            {
                context.Response.Headers.RetryAfter = "1";
                return Results.Text(reason + "\n", "text/plain", Encoding.UTF8, StatusCodes.Status503ServiceUnavailable);
            }

            return Results.Text("ready\n", "text/plain", Encoding.UTF8);
        });
    }
}
