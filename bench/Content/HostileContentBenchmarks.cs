using System.Text;
using BenchmarkDotNet.Attributes;
using Hollowmere.Classes;
using Wispwatch.Bench.Geofence;
using Wispwatch.Tools.ContentCheck;

namespace Wispwatch.Bench.Content;

/// <summary>
/// Content built to be slow: one hunt area with a very long outline (read by the game, then checked), and a resource
/// nested 100,000 deep (refused at the depth cap). Reading and checking are to grow linearly with the content.
/// </summary>
[Config(typeof(GeofenceBenchConfig))]
public class HostileContentBenchmarks
{
    private string _folder = "";
    private string _outline = "";
    private string _deep = "";

    [Params(40_000, 1_000_000)]
    public int OutlinePoints { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var text = new StringBuilder("<Locations><Location id=\"long\" title=\"Long\" thumb=\"long.png\"><polygon>");
        for (int i = 0; i < OutlinePoints; i++)
        {
            // Points around a circle of about 500 m, every one a different place.
            double angle = 2 * Math.PI * i / OutlinePoints;
            text.Append(System.FormattableString.Invariant($"<p lat=\"{54.1 + 0.0045 * Math.Sin(angle):R}\" lng=\"{-2.5 + 0.0077 * Math.Cos(angle):R}\"/>"));
        }
        text.Append("</polygon><arlocation model=\"Wisp\"><p lat=\"54.1\" lng=\"-2.5\"/></arlocation></Location></Locations>");
        _outline = text.ToString();
        _folder = Directory.CreateTempSubdirectory("wispwatch-bench-content-").FullName;
        File.WriteAllText(Path.Combine(_folder, "locations.xml"), _outline);
        _deep = string.Concat(Enumerable.Repeat("<g>", 100_000)) + string.Concat(Enumerable.Repeat("</g>", 100_000));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    /// <summary>The game's reader on the long outline.</summary>
    [Benchmark]
    public int ReadLongOutline()
    {
        var document = ContentDocument.Parse("locations", _outline);
        return ContentDocument.ElementsNamed(document, "Location").Select(e => new HuntArea(e).NumberOfPoints).Sum();
    }

    /// <summary>The content checker on a folder whose only area has the long outline.</summary>
    [Benchmark]
    public int CheckLongOutline() => new ContentChecker(_folder).Check().Count;

    /// <summary>A resource nested 100,000 deep, refused at the depth cap.</summary>
    [Benchmark]
    public string RefuseDeepNesting()
    {
        try
        {
            ContentDocument.Parse("locations", _deep);
            return "";
        }
        catch (ContentException e)
        {
            return e.Problem;
        }
    }
}
