using BenchmarkDotNet.Attributes;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Bench.Engine;

/// <summary>
/// Laying out a title of one unbroken word, 100 KB to 50 MB long, in a 900×300 box of the headless host: plain
/// wrapping and best fit (60 down to 10). The layout is to take time linear in what it shows and bounded memory,
/// whatever the length of the content.
/// </summary>
[MemoryDiagnoser]
public class LongTextBenchmark
{
    private HeadlessHost _host = null!;
    private Text _text = null!;
    private string[] _titles = [];
    private int _turn;

    [Params(100_000, 1_000_000, 50_000_000)]
    public int Length { get; set; }

    [Params(false, true)]
    public bool BestFit { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // Two titles that differ, so that every layout is a fresh one.
        _titles = [new string('W', Length), new string('M', Length)];
        var screens = new ScreenRegistry().Add("Title", (root, _) =>
        {
            var canvas = Widgets.Canvas(root, "Canvas", 1080, 1920, 0f);
            _text = Widgets.Text(canvas.SceneObject, "Title", "", 60, TextAnchor.UpperLeft, 900, 300);
            _text.BestFit = BestFit;
            _text.MinFontSize = 10;
        });
        _host = new HeadlessHost(screens, new HeadlessOptions { ScreenWidth = 1080, ScreenHeight = 2400 });
        _host.Open("Title");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Sets the other title and reads its lines (which lays it out).</summary>
    [Benchmark]
    public int LayOutTitle()
    {
        _text.Content = _titles[_turn++ & 1];
        return _text.Lines.Count;
    }
}
