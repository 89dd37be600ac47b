namespace Wispwatch.Game.Tests.Support;

/// <summary>
/// A test that runs another program (a peer the game must agree with). Without the program a plain <c>dotnet test</c>
/// skips it with the reason; a run that installs the programs (<c>./test.sh</c> sets WISPWATCH_REQUIRE_DISPLAY=1) runs it
/// anyway, so it fails naming what is missing rather than passing as a skip.
/// </summary>
public sealed class NeedsProgramFactAttribute : FactAttribute
{
    public NeedsProgramFactAttribute(string program, string package)
    {
        if (PeerProgram.Find(program) == null && Environment.GetEnvironmentVariable("WISPWATCH_REQUIRE_DISPLAY") != "1")
            Skip = $"{program} is not installed (Debian package {package}; scripts/ensure-system-packages.sh installs it)";
    }
}
