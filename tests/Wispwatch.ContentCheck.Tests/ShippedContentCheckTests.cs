/*
 * Holds the shipped resources to the checker's rules: no breaks, and just the notes that are
 * expected. One test uses the checker and the command line together, the other looks at the notes
 * by themselves. Content changes that add or remove a note must be matched in both, in the count
 * of 3 and in the list of area ids.
 */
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
        // Check leaves notes out, so this count can be 0 while the summary below still ends in 3
        // notes; on failure the message lists each break.
        Assert.True(breaks.Count == 0, "the shipped content breaks the rules:\n" + string.Join("\n", breaks));

        var output = new StringWriter();
        Assert.Equal(0, ContentCheckCommand.Run([Resources], output, new StringWriter()));
        Assert.EndsWith("no breaks, 3 notes", output.ToString().TrimEnd());
    }

    [Fact]
    public void Moving_spirits_whose_path_keeps_most_of_their_area_beyond_their_fallback_radius_get_a_note()
    {
        var notes = new ContentChecker(Resources).CheckWithNotes().Where(b => b.IsNote).ToList();
        // The three spirits that walk a path round a large area; the others stand, or walk round a small one.
        Assert.Equal(["churchyard", "hollowgreen", "riversidemeadow"], notes.Select(n => n.Message.Split('\'')[1]).Order());
        Assert.All(notes, n => Assert.Equal("spirit-path-on-map", n.Rule));
        // Pins the radius of 20 m in the wording, so a changed fallback radius in the content
        // shows up here.
        Assert.All(notes, n => Assert.Contains("more than its fallback radius of 20 m from it: players on the map must walk onto its path to see it", n.Message));
    }
}
