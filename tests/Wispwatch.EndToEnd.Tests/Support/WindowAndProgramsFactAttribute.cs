namespace Wispwatch.EndToEnd.Tests.Support;

/// <summary>
/// A window test that also runs other programs (QR writers and readers to compare with); without a display or one of
/// them it is skipped, or failed when the run requires them.
/// </summary>
public sealed class WindowAndProgramsFactAttribute : NeedsFactAttribute
{
    /// <summary>Needs a display and every program named (each with the Debian package that brings it, for the reason).</summary>
    public WindowAndProgramsFactAttribute(params string[] programsAndPackages)
    {
        string? missing = NoDisplay();
        for (int i = 0; missing == null && i + 1 < programsAndPackages.Length; i += 2)
            if (PeerProgram.Find(programsAndPackages[i]) == null)
                missing = $"{programsAndPackages[i]} is not installed (apt-get install {programsAndPackages[i + 1]})";
        Need(missing, RequiredByRun);
    }
}
