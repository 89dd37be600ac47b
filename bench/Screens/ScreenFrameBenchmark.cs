using BenchmarkDotNet.Attributes;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Bench.Screens;

/// <summary>
/// One steady-state frame of a real screen in the headless host: everything the host runs (phone, network pump, input
/// routing, starts, updates, routines, late updates, animation, collisions, sound, interface layout), then the CPU side
/// of drawing it (<see cref="DrawingWalk"/>). Time and bytes allocated are per frame.
/// </summary>
[MemoryDiagnoser]
public class ScreenFrameBenchmark
{
    private HeadlessHost _host = null!;
    private IAsyncDisposable? _service;

    [Params(ScreenHosts.Home, ScreenHosts.Progress, ScreenHosts.Stress, ScreenHosts.Offers)]
    public string Screen { get; set; } = ScreenHosts.Home;

    [GlobalSetup]
    public void Setup() => (_host, _service) = ScreenHosts.Open(Screen);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _service?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>The engine's frame alone.</summary>
    [Benchmark(Baseline = true)]
    public void Frame() => _host.Step();

    /// <summary>The frame and the CPU side of drawing it, as the window does every frame.</summary>
    [Benchmark]
    public float FrameAndDrawingWalk()
    {
        _host.Step();
        return DrawingWalk.Run(_host.Screen, _host.Layout);
    }
}
