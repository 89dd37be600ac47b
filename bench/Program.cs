/*
 * Picks what the bench executable does from its first argument: one of four hand-written reports,
 * each returning straight after its run, or, for anything else, BenchmarkDotNet's switcher, which
 * receives the arguments untouched.
 */
using BenchmarkDotNet.Running;
using Wispwatch.Bench.Screens;

namespace Wispwatch.Bench;

internal static class BenchProgram
{
    private static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--frame-report")
        {
            FrameReport.Parts = args.Contains("--parts");
            // The count is read from the second argument alone, so "--frame-report --parts" fails
            // to parse "--parts" and runs 600 frames.
            FrameReport.Run(args.Length > 1 && int.TryParse(args[1], out var frames) ? frames : 600);
            return;
        }
        if (args.Length > 0 && args[0] == "--tile-soak")
        {
            TileSoak.Run(args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var minutes) ? minutes : 10);
            return;
        }
        if (args.Length > 0 && args[0] == "--tile-passes")
        {
            Tiles.TileRenderPasses.Run(args.Length > 1 && int.TryParse(args[1], out var passes) ? passes : 8);
            return;
        }
        if (args.Length > 0 && args[0] == "--qr-vs-zbar")
        {
            Offers.QrPeerComparison.Run();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
    }
}
