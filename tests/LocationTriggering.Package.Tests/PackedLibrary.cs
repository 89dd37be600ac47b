using System.IO.Compression;
using System.Xml.Linq;

namespace LocationTriggering.Package.Tests;

/// <summary>
/// The library packed once for all tests into a folder feed, the way it is published: the
/// package, its symbol package and a restore set-up that finds the library only in that folder.
/// </summary>
public sealed class PackedLibrary : IDisposable
{
#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif

    public PackedLibrary()
    {
        RepositoryRoot = FindRepositoryRoot();
        LibraryFolder = Path.Combine(RepositoryRoot, "location_triggering");
        WorkFolder = Directory.CreateTempSubdirectory("locationtriggering-package-").FullName;
        Feed = Path.Combine(WorkFolder, "feed");
        Directory.CreateDirectory(Feed);

        // The solution build has built every target of the library; packing those outputs keeps this
        // test from writing into the library's build folders while other tests run.
        DotnetCommand.Dotnet(LibraryFolder, "pack", "LocationTriggering.csproj", "-c", Configuration, "--no-build", "-nologo", "-o", Feed);

        PackagePath = Directory.GetFiles(Feed, "LocationTriggering.*.nupkg").Single();
        using (var archive = ZipFile.OpenRead(PackagePath))
        {
            Entries = archive.Entries.Select(e => e.FullName).ToArray();
            using var nuspec = archive.GetEntry("LocationTriggering.nuspec")!.Open();
            Nuspec = XDocument.Load(nuspec);
        }

        Version = Metadata("version")!.Value;
        WriteNuGetConfig();
    }

    public string RepositoryRoot { get; }

    public string LibraryFolder { get; }

    public string WorkFolder { get; }

    public string Feed { get; }

    public string PackagePath { get; }

    public string Version { get; }

    public IReadOnlyList<string> Entries { get; }

    public XDocument Nuspec { get; }

    public XElement? Metadata(string name)
    {
        return Nuspec.Root!.Elements().First(e => e.Name.LocalName == "metadata").Elements().FirstOrDefault(e => e.Name.LocalName == name);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(WorkFolder, true);
        }
        catch (IOException)
        {
            // A consumer's build server may still hold a file for a moment; the temporary folder is left.
        }
    }

    private void WriteNuGetConfig()
    {
        // Packages restore into a folder of this run's own, so that a package of the same version
        // packed earlier cannot stand in for this one; what the user's folder already holds (the
        // runtime packs) is taken from there. The library comes only from the feed, everything
        // else from the registries the machine is set up with.
        string packages = Path.Combine(WorkFolder, "packages");
        string userPackages = Environment.GetEnvironmentVariable("NUGET_PACKAGES")
            ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        string fallback = Directory.Exists(userPackages)
            ? $"<fallbackPackageFolders><add key=\"user\" value=\"{userPackages}\" /></fallbackPackageFolders>"
            : "";
        File.WriteAllText(Path.Combine(WorkFolder, "nuget.config"), $"""
            <?xml version="1.0" encoding="utf-8"?>
            <configuration>
              <config><add key="globalPackagesFolder" value="{packages}" /></config>
              <packageSources><add key="locationtriggering-feed" value="{Feed}" /></packageSources>
              {fallback}
            </configuration>
            """);
        // A build in the temporary folder must not pick up any build settings from above it.
        File.WriteAllText(Path.Combine(WorkFolder, "Directory.Build.props"), "<Project />");
        File.WriteAllText(Path.Combine(WorkFolder, "Directory.Build.targets"), "<Project />");
        File.WriteAllText(Path.Combine(WorkFolder, "Directory.Packages.props"), "<Project />");
    }

    private static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Wispwatch.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The repository root (with Wispwatch.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
