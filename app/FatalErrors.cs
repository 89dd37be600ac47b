namespace Wispwatch.App;

/// <summary>
/// Makes sure a run that ends through an error nobody handled says why: the exception goes to the error output before the
/// process ends, whichever thread threw it, so a failed run is never a bare exit code.
/// </summary>
public static class FatalErrors
{
    /// <summary>The exit code of a run ended by an unexpected error on the main thread.</summary>
    public const int ExitCode = 70;

    private static int _installed;

    /// <summary>Reports errors that escape any thread (a timer, a worker, a finaliser) to <paramref name="error"/> as they end the process.</summary>
    public static void Install(TextWriter error)
    {
        if (Interlocked.Exchange(ref _installed, 1) == 1) return;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            var thread = Thread.CurrentThread;
            string where = thread.Name is { Length: > 0 } name ? $"thread \"{name}\"" : $"thread {thread.ManagedThreadId}";
            Write(error, $"an error nobody handled on {where} ends the program", e.ExceptionObject);
        };
    }

    /// <summary>Writes why the main thread gave up; returns <see cref="ExitCode"/>.</summary>
    public static int Report(TextWriter error, Exception e)
    {
        Write(error, "stopped by an unexpected error", e);
        return ExitCode;
    }

    private static void Write(TextWriter error, string what, object? exception)
    {
        try
        {
            error.WriteLine($"Wispwatch: {what}: {exception}");
            error.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // With the error output gone there is nowhere left to say it.
        }
    }
}
