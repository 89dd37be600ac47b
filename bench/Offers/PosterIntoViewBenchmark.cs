using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Bench.Offers;

/// <summary>
/// From a sponsor's poster coming into the camera's view to its offer on the screen, in real time: the offers screen
/// runs in the headless host at 60 frames a second of wall-clock time, its worker at its own pace of one attempt a
/// second, and the camera turns from a bare wall to the poster at a moment that falls anywhere in the worker's second.
/// Goal: at most 1.5 s.
/// </summary>
[MedianColumn, MaxColumn, MinColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 15, invocationCount: 1)]
public class PosterIntoViewBenchmark
{
    private HeadlessHost? _host;
    private Texture _poster = null!;
    private readonly Random _phase = new(14);

    [GlobalSetup]
    public void Setup()
    {
        OfferFiles.UseShippedKey();
        _poster = OfferFiles.Poster("marketsquare");
    }

    [IterationSetup]
    public void OpenOnABareWall()
    {
        _host = new HeadlessHost(QrReaderLayout.Register(new ScreenRegistry()));
        _host.Phone.Permissions.Set(SimulatedCameraService.Permission, true);
        _host.Phone.Cameras.Source = new PosterPictureSource(_poster, PosterPictureSource.MaxDistance, 0f);
        _host.Open(QrReaderLayout.ScreenName);
        var scanner = _host.Screen.All<QRScanner>().Single();
        // Past the first attempt, then somewhere in the worker's next second.
        RunUntil(() => scanner.DecodeAttempts > 0, 5);
        RunFor(_phase.NextDouble());
    }

    [Benchmark(Description = "poster into view -> offer shown")]
    public void PosterIntoView()
    {
        var host = _host!;
        host.Phone.Cameras.Source = new PosterPictureSource(_poster, 0.5f, 0f);
        RunUntil(() => host.Find("ResultPanel") is { ActiveInHierarchy: true }, 5);
    }

    [IterationCleanup]
    public void Close()
    {
        _host?.Dispose();
        _host = null;
    }

    private void RunUntil(Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException("the offers screen did not get there in " + seconds + " s");
            Frame(clock);
        }
    }

    private void RunFor(double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds) Frame(clock);
    }

    // A frame every 1/60 s of wall-clock time, as the phone's screen refreshes.
    private void Frame(Stopwatch clock)
    {
        var next = clock.Elapsed + TimeSpan.FromSeconds(_host!.FrameSeconds);
        _host.Step();
        var left = next - clock.Elapsed;
        if (left > TimeSpan.Zero) Thread.Sleep(left);
    }
}
