namespace Wispwatch.EndToEnd.Tests.Support;

/// <summary>How a finished program ended, in words: its exit code, or the signal that ended it.</summary>
public static class ExitDescription
{
    private static readonly Dictionary<int, string> SignalNames = new()
    {
        [1] = "SIGHUP", [2] = "SIGINT", [3] = "SIGQUIT", [4] = "SIGILL", [5] = "SIGTRAP", [6] = "SIGABRT", [7] = "SIGBUS",
        [8] = "SIGFPE", [9] = "SIGKILL", [11] = "SIGSEGV", [13] = "SIGPIPE", [14] = "SIGALRM", [15] = "SIGTERM",
    };

    /// <summary>
    /// Describes <paramref name="exitCode"/> as the process API reports it: on Linux and macOS a process ended by a signal
    /// reports 128 plus the signal's number (as a shell does), so codes from 129 to 192 are named as signals there.
    /// </summary>
    public static string Of(int exitCode)
    {
        if (!OperatingSystem.IsWindows() && exitCode is > 128 and <= 128 + 64)
        {
            int signal = exitCode - 128;
            string name = SignalNames.TryGetValue(signal, out var known) ? known : "signal";
            return $"was ended by {name} ({signal}; exit code {exitCode})";
        }
        return $"exited with code {exitCode}";
    }
}
