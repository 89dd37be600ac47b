using Wispwatch.Tools.ContentCheck;

namespace Wispwatch.ContentCheck.Tests;

/// <summary>The demo event's content as shipped, through the organisers' checker.</summary>
public class ShippedContentCheckTests
{
    private static readonly string Resources = Path.Combine(RepositoryRoot(), "assets", "Resources");

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Wispwatch.slnx"))) return folder.FullName;
        }
        throw new InvalidOperationException("the repository root (Wispwatch.slnx) was not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_shipped_content_passes_the_checker()
    {
        var breaks = new ContentChecker(Resources).Check();
        Assert.True(breaks.Count == 0, "the shipped content breaks the rules:\n" + string.Join("\n", breaks));

        var output = new StringWriter();
        Assert.Equal(0, ContentCheckCommand.Run([Resources], output, new StringWriter()));
        Assert.EndsWith("no breaks", output.ToString().TrimEnd());
    }
}
