using Xunit.Sdk;

namespace Wispwatch.EndToEnd.Tests.Support;

/// <summary>
/// A test that needs something of the machine (a display, a tool, a library). When it is missing the test is skipped with
/// the reason, so a developer's plain <c>dotnet test</c> still runs on a machine without them; a run that installs them
/// (<c>./test.sh</c> sets <see cref="RequireVariable"/> to 1) fails such a test with the reason instead, so a broken
/// installation cannot pass as a row of skips.
/// </summary>
[XunitTestCaseDiscoverer("Wispwatch.EndToEnd.Tests.Support.NeedsDiscoverer", "Wispwatch.EndToEnd.Tests")]
public abstract class NeedsFactAttribute : FactAttribute
{
    /// <summary>The environment variable that, set to 1, turns a missing need from a skip into a failure.</summary>
    public const string RequireVariable = "WISPWATCH_REQUIRE_DISPLAY";

    /// <summary>True when the run wants missing needs to fail the tests.</summary>
    public static bool RequiredByRun => Environment.GetEnvironmentVariable(RequireVariable) == "1";

    /// <summary>What is missing when the run requires it (the test then fails with this), or null.</summary>
    public string? Missing { get; private set; }

    /// <summary>Records what is missing, or nothing when <paramref name="missing"/> is null.</summary>
    protected void Need(string? missing, bool required)
    {
        if (missing == null) return;
        if (required) Missing = missing;
        else Skip = missing;
    }

    /// <summary>Why there is no display for the window, or null when there is one.</summary>
    protected static string? NoDisplay() => XvfbDisplay.Available ? null : "no display for the window: " + XvfbDisplay.Problem;
}
