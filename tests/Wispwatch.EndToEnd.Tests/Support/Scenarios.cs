using System.Globalization;

namespace Wispwatch.EndToEnd.Tests.Support;

/// <summary>
/// Scenario lines that several end-to-end runs begin with, kept once so that a change in how the game is worked (the
/// tester's way in, say) changes every run alike. Each snippet is whole lines ending in a line break, to be joined
/// with the run's own lines.
/// </summary>
public static class Scenarios
{
    /// <summary>The testers' demonstration password, whose hash ships in the app's settings.</summary>
    public const string DemoPassword = "Wisp2021";

    /// <summary>
    /// A tester let in from the home screen: waits for the launch gate to go and <paramref name="gateSeconds"/> more, opens the tester
    /// panel with three taps on the moon, gives it <paramref name="panelSeconds"/> to come up, types
    /// <see cref="DemoPassword"/> and submits it. <paramref name="beforeSubmit"/> (whole lines, or null) runs between
    /// the typing and the submit. The password is checked on a worker, so what to wait for after it is the caller's.
    /// </summary>
    public static string TesterLogin(double gateSeconds, double panelSeconds, string? beforeSubmit = null) =>
        string.Create(CultureInfo.InvariantCulture, $"""
            wait-for-gone StartScript 60
            wait {gateSeconds}
            tap Moon
            tap Moon
            tap Moon
            wait-for TesterPanel/PasswordField 30
            wait {panelSeconds}
            tap TesterPanel/PasswordField
            type {DemoPassword}

            """)
        + (beforeSubmit is null ? "" : beforeSubmit.TrimEnd('\n') + "\n")
        + "tap TesterPanel/Submit\n";

    /// <summary>
    /// A tester let in once the gate has asked the date service, waiting until the home screen shows the offline map
    /// tool's button (at most 15 s).
    /// </summary>
    public static readonly string TesterAtOfflineMapTool =
        "# the gate has asked the date service (an answer that found the event running ends an earlier tester status)\n"
        + TesterLogin(3, 0.3)
        + """
          # the password is checked on a worker
          wait-for OfflineMapTool 15

          """;
}
