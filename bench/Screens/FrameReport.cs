using System.Diagnostics;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Bench.Screens;

/// <summary>
/// A quick look without BenchmarkDotNet (<c>-- --frame-report [frames]</c>): for each screen, the mean time and the bytes
/// allocated per frame over a run of steady-state frames, for the frame alone and with the drawing walk.
/// </summary>
public static class FrameReport
{
    public static void Run(int frames)
    {
        Console.WriteLine($"| Screen | Frame µs | Frame B | Frame + drawing walk µs | Frame + drawing walk B |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        foreach (var name in new[] { ScreenHosts.Home, ScreenHosts.Progress, ScreenHosts.Stress })
        {
            var (host, service) = ScreenHosts.Open(name);
            try
            {
                var (frameUs, frameBytes) = Measure(host, frames, walk: false);
                var (walkUs, walkBytes) = Measure(host, frames, walk: true);
                Console.WriteLine($"| {name} | {frameUs:0.0} | {frameBytes:0} | {walkUs:0.0} | {walkBytes:0} |");
                if (Parts) Console.WriteLine("    " + string.Join(", ", AllocationsByPart(host, frames).Select(p => $"{p.Part} {p.Us:0.0} µs {p.Bytes:0} B")));
            }
            finally
            {
                host.Dispose();
                service?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        {
            var ar = new Ar.ArFrameBenchmark();
            ar.Setup();
            try
            {
                var (frameUs, frameBytes) = Measure(ar.Host, frames, walk: false);
                var (walkUs, walkBytes) = Measure(ar.Host, frames, walk: true);
                Console.WriteLine($"| Ar (spirit counted) | {frameUs:0.0} | {frameBytes:0} | {walkUs:0.0} | {walkBytes:0} |");
                if (Parts) Console.WriteLine("    " + string.Join(", ", AllocationsByPart(ar.Host, frames).Select(p => $"{p.Part} {p.Us:0.0} µs {p.Bytes:0} B")));
            }
            finally
            {
                ar.Cleanup();
            }
        }
        foreach (var pitch in new[] { 0f, 45f })
        foreach (var kind in new[] { MapScreenFrameBenchmark.Standing, MapScreenFrameBenchmark.Walking, MapScreenFrameBenchmark.Dragging })
        {
            var (host, maps) = MapScreenHost.Open(kind, pitch);
            try
            {
                int frame = 0;
                Action step = kind switch
                {
                    MapScreenFrameBenchmark.Walking => () => { host.Phone.Step((++frame & 1) == 0 ? 0.2 : -0.2, 0); host.Step(); },
                    MapScreenFrameBenchmark.Dragging => () => { host.Pointer.QueuePointerMove(0, new System.Numerics.Vector2(270 + ((++frame & 1) == 0 ? 30 : -30), 640)); host.Step(); },
                    _ => () => host.Step(),
                };
                for (int i = 0; i < 60; i++) step();
                long before = GC.GetAllocatedBytesForCurrentThread();
                var clock = Stopwatch.StartNew();
                for (int i = 0; i < frames; i++) step();
                clock.Stop();
                Console.WriteLine($"| Main ({kind}, {pitch:0}°) | {clock.Elapsed.TotalMilliseconds * 1000 / frames:0.0} | {(GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames:0} | | |");
                // The moving spirit now and then brings up a caption or turns a card to its pin: those frames rebuild
                // the kept component lists. The frames that change nothing on screen are counted apart.
                long quietBytes = 0;
                int quiet = 0;
                for (int i = 0; i < frames; i++)
                {
                    int changes = host.TreeChanges;
                    long at = GC.GetAllocatedBytesForCurrentThread();
                    step();
                    long made = GC.GetAllocatedBytesForCurrentThread() - at;
                    if (host.TreeChanges != changes) continue;
                    quiet++;
                    quietBytes += made;
                }
                Console.WriteLine($"|   frames changing nothing on screen: {quiet} of {frames} | | {quietBytes / (double)Math.Max(1, quiet):0.###} | | |");
            }
            finally
            {
                maps.Dispose();
                host.Dispose();
            }
        }
    }

    /// <summary>True to also list where a frame's bytes go (the phone, the network pump, each engine system, the walk).</summary>
    public static bool Parts { get; set; }

    private static List<(string Part, double Us, double Bytes)> AllocationsByPart(HeadlessHost host, int frames)
    {
        var screen = host.Screen;
        var parts = new List<(string Name, Action Run)>
        {
            ("phone", () => host.Phone.Advance(host.FrameSeconds)),
            ("http", () => host.Http.Pump()),
            ("pictures", () => host.Pictures.BeginFrame()),
        };
        foreach (var system in host.Systems)
        {
            parts.Add((system.GetType().Name + ".before", () => system.BeforeUpdate(screen)));
            parts.Add((system.GetType().Name + ".after", () => system.AfterLateUpdate(screen)));
        }
        parts.Add(("drawing walk", () => DrawingWalk.Run(screen, host.Layout)));
        parts.Add(("whole frame", () => host.Step()));
        var result = new List<(string, double, double)>();
        foreach (var (partName, run) in parts)
        {
            for (int i = 0; i < 10; i++) run();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) run();
            double us = clock.Elapsed.TotalMicroseconds / frames;
            result.Add((partName, us, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames));
        }
        return result;
    }

    private static (double Us, double Bytes) Measure(HeadlessHost host, int frames, bool walk)
    {
        for (int i = 0; i < 60; i++) Frame(host, walk);
        if (Environment.GetEnvironmentVariable("FRAME_REPORT_TRACE") == "1")
            for (int chunk = 0; chunk < 10; chunk++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 100; i++) Frame(host, walk);
                Console.Error.WriteLine($"  chunk {chunk}: {(GC.GetAllocatedBytesForCurrentThread() - b0) / 100.0:0} B/frame");
            }
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame(host, walk);
        double us = clock.Elapsed.TotalMicroseconds / frames;
        return (us, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
    }

    private static void Frame(HeadlessHost host, bool walk)
    {
        host.Step();
        if (walk) DrawingWalk.Run(host.Screen, host.Layout);
    }
}
