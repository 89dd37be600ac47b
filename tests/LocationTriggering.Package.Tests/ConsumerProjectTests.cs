/*
 * Builds and runs the README's example the way an outside project would, once per target
 * framework. The PackedLibrary fixture supplies the feed, the version and a work folder whose
 * nuget.config and empty Directory files govern the projects created below it. The test writes
 * Program.cs and Consumer.csproj there, builds them, checks which source the package was restored
 * from, then runs the program and compares what it printed and which runtime it was configured
 * for.
 */
using System.Runtime.InteropServices;
using System.Text.Json;

namespace LocationTriggering.Package.Tests;

/// <summary>
/// A fresh console project per target framework installs the packed library from the folder feed
/// and runs the README's example, which must print what the README says.
/// </summary>
public sealed class ConsumerProjectTests : IClassFixture<PackedLibrary>
{
    private readonly PackedLibrary _library;

    public ConsumerProjectTests(PackedLibrary library)
    {
        _library = library;
    }

    [Theory]
    [InlineData("net8.0")]
    [InlineData("net10.0")]
    public void TheReadmeExampleRunsInAFreshConsoleProject(string targetFramework)
    {
        var example = ReadmeExample.Read(Path.Combine(_library.LibraryFolder, "README.md"));
        string project = Path.Combine(_library.WorkFolder, "consumer-" + targetFramework);
        Directory.CreateDirectory(project);
        File.WriteAllText(Path.Combine(project, "Program.cs"), example.Code);

        // Where the framework's runtime is not installed the program carries its own, from the
        // registry's runtime pack, so that it runs on that very runtime rather than rolled forward.
        bool installed = RuntimeInstalled(targetFramework);
        string selfContained = installed
            ? ""
            : $"<RuntimeIdentifier>{PortableRuntimeIdentifier()}</RuntimeIdentifier><SelfContained>true</SelfContained>";
        File.WriteAllText(Path.Combine(project, "Consumer.csproj"), $"""
            <Project Sdk="Microsoft.NET.Sdk">
              <PropertyGroup>
                <OutputType>Exe</OutputType>
                <TargetFramework>{targetFramework}</TargetFramework>
                <Nullable>enable</Nullable>
                <TreatWarningsAsErrors>true</TreatWarningsAsErrors>
                <DisableTransitiveFrameworkReferenceDownloads>true</DisableTransitiveFrameworkReferenceDownloads>
                {selfContained}
              </PropertyGroup>
              <ItemGroup>
                <PackageReference Include="LocationTriggering" Version="{_library.Version}" />
              </ItemGroup>
            </Project>
            """);

        // The build also restores, and Dotnet asserts exit code 0, so a package that cannot be
        // found, or an example that compiles with a warning, ends the test here.
        DotnetCommand.Dotnet(project, "build", "-c", "Release", "-nologo", "-v", "quiet", "-o", "out");
        AssertRestoredFromFeed();

        // The relative dll path is resolved by dotnet against the working directory; the
        // self-contained program is started by its full path instead.
        var (code, output) = installed
            ? DotnetCommand.Run("dotnet", project, TimeSpan.FromMinutes(1), Path.Combine("out", "Consumer.dll"))
            : DotnetCommand.Run(Path.Combine(project, "out", "Consumer"), project, TimeSpan.FromMinutes(1));
        Assert.True(code == 0, $"The example exited with {code}:\n{output}");
        // Run merges standard error into the output, so anything the example writes there breaks
        // this equality too.
        Assert.Equal(example.Output, output.ReplaceLineEndings("\n").TrimEnd('\n'));
        string runtime = File.ReadAllText(Path.Combine(project, "out", "Consumer.runtimeconfig.json"));
        Assert.Contains(targetFramework, runtime, StringComparison.Ordinal);
    }

    private void AssertRestoredFromFeed()
    {
        // NuGet lower-cases the package's folder name and records in this file the source it
        // installed from, so the check has to follow a restore.
        string metadata = Path.Combine(_library.WorkFolder, "packages", "locationtriggering", _library.Version, ".nupkg.metadata");
        using var json = JsonDocument.Parse(File.ReadAllText(metadata));
        string source = json.RootElement.GetProperty("source").GetString()!;
        Assert.Equal(Path.TrimEndingDirectorySeparator(_library.Feed), Path.TrimEndingDirectorySeparator(source));
    }

    private static bool RuntimeInstalled(string targetFramework)
    {
        // "net8.0" gives "8." and "net10.0" gives "10."; the closing dot makes the whole major
        // number match, not just its first digits.
        string major = targetFramework["net".Length..].Split('.')[0] + ".";
        string output = DotnetCommand.Dotnet(Path.GetTempPath(), "--list-runtimes");
        return output.Split('\n').Any(line => line.StartsWith("Microsoft.NETCore.App " + major, StringComparison.Ordinal));
    }

    private static string PortableRuntimeIdentifier()
    {
        string os = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
        // X64 on Linux gives "linux-x64"; a system that is neither Windows nor macOS counts as
        // linux.
        string arch = RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();
        return os + "-" + arch;
    }
}
