using System.Diagnostics;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Game.Tests.Support;

/// <summary>
/// Runs a host at about the pace of a real phone: screens with a worker thread (the offers screen's decoder sleeps a
/// real second between attempts) are only seen as a player sees them when game time does not race ahead of the clock.
/// </summary>
public static class RealTime
{
    /// <summary>Steps frames, each after about one frame's real time, until <paramref name="condition"/> holds; fails after <paramref name="seconds"/> real seconds.</summary>
    public static void RunUntilReal(this HeadlessHost host, Func<bool> condition, double seconds, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException($"{what} did not come true within {seconds} s of real time");
            Frame(host);
        }
    }

    /// <summary>Steps frames at the real pace for <paramref name="seconds"/> real seconds.</summary>
    public static void RunForRealSeconds(this HeadlessHost host, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds) Frame(host);
    }

    private static void Frame(HeadlessHost host)
    {
        host.Step();
        Thread.Sleep(TimeSpan.FromSeconds(host.FrameSeconds));
    }
}
