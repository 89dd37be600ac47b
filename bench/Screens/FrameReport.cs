/*
 * Measures mean time and allocated bytes per frame and prints them as two Markdown tables on
 * standard output, one for whole screens and one for the map screen's cases. Run opens a host,
 * warms it up, measures it first without and then with the drawing walk, and disposes it before
 * the next. Both measurements share one host, so the second carries on from the state the first
 * left. Bytes come from the current thread's allocation counter, so work done on other threads is
 * not in them. Parts has to be set before Run to have an effect.
 */
using System.Diagnostics;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Bench.Screens;

/// <summary>
/// A quick look without BenchmarkDotNet (<c>-- --frame-report [frames]</c>): for each screen, the mean time and the bytes
/// allocated per frame over a run of steady-state frames, for the frame alone and with the drawing walk.
/// </summary>
public static class FrameReport
{
    /// <summary>
    /// The number of frames divides every mean, so it must be above zero. Warm-up frames come on
    /// top of it.
    /// </summary>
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
                // The service can be null, and this method is synchronous, so the asynchronous
                // disposal is waited for here; otherwise the next screen could be measured while
                // it still runs.
                service?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        {
            // BenchmarkDotNet is not driving this class here, so its Setup and Cleanup are called
            // by hand around the measurement.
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
        Console.WriteLine();
        Console.WriteLine("| Map screen | Phone | Pitch | Frame µs | Frame B | Frame + drawing walk µs | Frame + drawing walk B | Frames showing or hiding something |");
        Console.WriteLine("|---|---|---:|---:|---:|---:|---:|---:|");
        // Two sizes, four cases and two pitches give 16 rows. Each gets a new host, because all
        // three are fixed when the host is opened.
        foreach (var size in MapScreenHost.Sizes)
        foreach (var kind in MapScreenHost.Cases)
        foreach (var pitch in new[] { 0f, 45f })
        {
            var (host, maps) = MapScreenHost.Open(kind, pitch, size);
            try
            {
                // One counter runs through the warm-up and both measurements, because
                // MapScreenHost.Step takes the direction of the move from whether it is odd or
                // even. After 60 warm-up frames the first measured one is 61; starting again at 1
                // after an odd count would make two moves the same way in a row.
                int frame = 0;
                for (int i = 0; i < 60; i++)
                {
                    MapScreenHost.Step(host, kind, ++frame);
                    DrawingWalk.Run(host.Screen, host.Layout);
                }
                // Every frame counts, those in which the moving spirit brings up a caption, turns a card to its pin or
                // shows the approach's ring among them.
                var (us, bytes, changing) = MeasureMap(host, kind, frames, walk: false, ref frame);
                var (walkUs, walkBytes, walkChanging) = MeasureMap(host, kind, frames, walk: true, ref frame);
                // The last column adds up both measurements, hence twice the frames: with 600 each
                // it reads "of 1200".
                Console.WriteLine($"| {kind} | {size.Replace("x", " × ")} | {pitch:0}° | {us:0.0} | {bytes:0.###} | {walkUs:0.0} | {walkBytes:0.###} | {changing + walkChanging} of {2 * frames} |");
            }
            finally
            {
                maps.Dispose();
                host.Dispose();
            }
        }
    }

    /// <summary>
    /// Sums ticks and bytes over the single frames and divides at the end. At 10,000,000 ticks a
    /// second, 1,200,000 ticks over 600 frames are 120,000 µs, or 200 µs a frame.
    /// </summary>
    private static (double Us, double Bytes, int Changing) MeasureMap(HeadlessHost host, string kind, int frames, bool walk, ref int frame)
    {
        long bytes = 0, ticks = 0;
        int changing = 0;
        for (int i = 0; i < frames; i++)
        {
            int changes = host.TreeChanges;
            // Frame by frame, so that the runtime's own work on this loop (compiling it anew) is not counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The clock starts after the byte counter is read and stops before it is read again,
            // so reading the counter is not timed.
            long t0 = Stopwatch.GetTimestamp();
            MapScreenHost.Step(host, kind, ++frame);
            if (walk) DrawingWalk.Run(host.Screen, host.Layout);
            ticks += Stopwatch.GetTimestamp() - t0;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            // A frame counts once however many changes it made.
            if (host.TreeChanges != changes) changing++;
        }
        return (ticks * 1e6 / Stopwatch.Frequency / frames, bytes / (double)frames, changing);
    }

    /// <summary>True to also list where a frame's bytes go (the phone, the network pump, each engine system, the walk).</summary>
    public static bool Parts { get; set; }

    /// <summary>
    /// Runs each part alone, many times over, instead of splitting up real frames. Every part
    /// leaves the host changed for those after it, so the figures need not add up to the "whole
    /// frame" entry.
    /// </summary>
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
            // Each turn of the loop has its own system variable, so every stored action keeps the
            // system it was made for.
            parts.Add((system.GetType().Name + ".before", () => system.BeforeUpdate(screen)));
            parts.Add((system.GetType().Name + ".after", () => system.AfterLateUpdate(screen)));
        }
        parts.Add(("drawing walk", () => DrawingWalk.Run(screen, host.Layout)));
        parts.Add(("whole frame", () => host.Step()));
        var result = new List<(string, double, double)>();
        foreach (var (partName, run) in parts)
        {
            // Ten uncounted runs first, so that one-time work such as compiling the part weighs
            // less on its mean.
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
        // With this variable set, 1000 further frames run before the measurement, reported in
        // chunks of 100 to show whether allocation settles. They go to standard error, which keeps
        // the table clean.
        if (Environment.GetEnvironmentVariable("FRAME_REPORT_TRACE") == "1")
            for (int chunk = 0; chunk < 10; chunk++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 100; i++) Frame(host, walk);
                Console.Error.WriteLine($"  chunk {chunk}: {(GC.GetAllocatedBytesForCurrentThread() - b0) / 100.0:0} B/frame");
            }
        // Read after the warm-up and the trace, so their allocations stay out of the mean.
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
