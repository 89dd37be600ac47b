/*
 * Caps how many requests run at once with one shared counter, which Invoke raises on entry and
 * lowers on every way out.
 */
using Microsoft.AspNetCore.Http;

namespace Wispwatch.Services.Hosting;

/// <summary>Answers 503 to requests beyond the number handled at once, rather than queueing them without end.</summary>
internal sealed class RequestGate(int maxConcurrentRequests)
{
    private int _running;

    public async Task Invoke(HttpContext context, RequestDelegate next)
    {
        try
        {
            // Counts itself before comparing: with a limit of 32, the 33rd request sees 33 and is
            // refused.
            if (Interlocked.Increment(ref _running) > maxConcurrentRequests)
            {
                context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                context.Response.Headers.RetryAfter = "1";
                context.Response.Headers.Connection = "close";
                return;
            }
            await next(context).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref _running);
        }
    }
}
