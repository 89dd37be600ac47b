/*
 * Checks the packed library by reading it, without installing it: the files inside, the nuspec
 * metadata, the version and the symbol package. The tests share one PackedLibrary, which has
 * already read the entry names and the nuspec, so only the changelog and the symbol package are
 * opened here.
 */
namespace LocationTriggering.Package.Tests;

/// <summary>What a consumer and a package gallery read from the packed library.</summary>
public sealed class PackageContentTests : IClassFixture<PackedLibrary>
{
    private readonly PackedLibrary _library;

    public PackageContentTests(PackedLibrary library)
    {
        _library = library;
    }

    [Theory]
    [InlineData("lib/net8.0/LocationTriggering.dll")]
    [InlineData("lib/net8.0/LocationTriggering.xml")]
    [InlineData("lib/net10.0/LocationTriggering.dll")]
    [InlineData("lib/net10.0/LocationTriggering.xml")]
    [InlineData("README.md")]
    [InlineData("CHANGELOG.md")]
    public void ThePackageHolds(string entry)
    {
        // Entry names are compared whole and case-sensitively, with the forward slashes that zip
        // archives use.
        Assert.Contains(entry, _library.Entries);
    }

    [Fact]
    public void TheMetadataNamesTheLicenceTheRepositoryAndTheReadme()
    {
        var licence = _library.Metadata("license");
        Assert.NotNull(licence);
        Assert.Equal("expression", licence.Attribute("type")?.Value);
        Assert.Equal("MIT", licence.Value);

        var repository = _library.Metadata("repository");
        Assert.NotNull(repository);
        Assert.Equal("git", repository.Attribute("type")?.Value);
        Assert.StartsWith("https://", repository.Attribute("url")?.Value, StringComparison.Ordinal);
        // Metadata returns null for an absent element, so a missing readme fails the comparison
        // instead of throwing.
        Assert.Equal("README.md", _library.Metadata("readme")?.Value);
        Assert.False(string.IsNullOrWhiteSpace(_library.Metadata("tags")?.Value));
    }

    [Fact]
    public void TheVersionIsSemanticAndInTheChangelog()
    {
        // "1.2.0" and "1.2.0-beta.1" pass; "1.2" and "1.2.0+build" do not.
        Assert.Matches(@"^\d+\.\d+\.\d+(-[0-9A-Za-z.-]+)?$", _library.Version);
        string changelog = File.ReadAllText(Path.Combine(_library.LibraryFolder, "CHANGELOG.md"));
        // The heading must be the version alone on its line: the newline keeps "## 1.2.0-beta"
        // from satisfying version 1.2.0.
        Assert.Contains("## " + _library.Version + "\n", changelog.ReplaceLineEndings("\n"), StringComparison.Ordinal);
    }

    [Fact]
    public void TheSymbolPackageLiesBesideItWithAPdbPerTarget()
    {
        // Only the last extension is replaced, so the dots of the version in the file name
        // survive.
        string symbols = Path.ChangeExtension(_library.PackagePath, ".snupkg");
        Assert.True(File.Exists(symbols), "No symbol package beside " + _library.PackagePath);
        using var archive = System.IO.Compression.ZipFile.OpenRead(symbols);
        var entries = archive.Entries.Select(e => e.FullName).ToArray();
        Assert.Contains("lib/net8.0/LocationTriggering.pdb", entries);
        Assert.Contains("lib/net10.0/LocationTriggering.pdb", entries);

        // The source link map sits in the pdb as UTF-8 text: documents mapped to the commit packed.
        string? commit = _library.Metadata("repository")?.Attribute("commit")?.Value;
        Assert.False(string.IsNullOrEmpty(commit), "The package names no commit to link the sources to.");
        foreach (var pdb in archive.Entries.Where(e => e.FullName.EndsWith(".pdb", StringComparison.Ordinal)))
        {
            using var stream = pdb.Open();
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            // Decoding replaces invalid bytes instead of throwing, so the binary parts of the pdb
            // do not hinder the search for the readable map.
            string text = System.Text.Encoding.UTF8.GetString(copy.ToArray());
            Assert.Contains("{\"documents\":", text, StringComparison.Ordinal);
            Assert.Contains("/" + commit + "/*", text, StringComparison.Ordinal);
        }
    }
}
