using Wispwatch.EndToEnd.Tests.Support;

namespace Wispwatch.EndToEnd.Tests;

/// <summary>
/// The window's own figures: a scenario's dump carries the true frame rate, the game's processor time per frame and
/// where it went, and the bytes allocated per frame; the per-phase readout shows in the phone's corner when asked for.
/// </summary>
public class FrameReadoutTests
{
    private const string Scenario = """
        wait 2
        screenshot phase-times
        dump figures
        quit
        """;

    [WindowFact]
    public void A_dump_carries_the_frame_rate_the_game_time_per_frame_its_phases_and_the_allocation()
    {
        using var run = AppRun.Start(Scenario, 120, "--FirstScreen", "Demo", "--Window:PhaseTimes", "true");
        Assert.True(run.ExitCode == 0, run.Output);
        run.Keep("readout", "phase-times");
        using var dump = run.Dump("figures");
        var root = dump.RootElement;
        double fps = root.GetProperty("fps").GetDouble();
        // The pacer makes up for a late frame at once, so one second can hold a frame or two over the target of 60.
        Assert.InRange(fps, 1, 63);
        var phases = root.GetProperty("phaseMs");
        double update = phases.GetProperty("update").GetDouble(), layout = phases.GetProperty("layout").GetDouble();
        double drawing = phases.GetProperty("drawing").GetDouble(), end = phases.GetProperty("endOfDrawing").GetDouble();
        Assert.True(update > 0 && drawing > 0 && end > 0 && layout >= 0, dump.RootElement.ToString());
        // The game's time is its update, layout and drawing calls; all the work adds the panel and the end of drawing.
        Assert.Equal(update + layout + drawing, root.GetProperty("gameCpuMs").GetDouble(), 1);
        Assert.True(root.GetProperty("frameWorkMs").GetDouble() >= root.GetProperty("gameCpuMs").GetDouble() + end - 0.05);
        Assert.True(root.GetProperty("allocatedBytesPerFrame").GetDouble() >= 0);
        // Under a virtual display the OpenGL is Mesa's, which takes the drawing calls on a thread of its own when asked
        // (the default); the whole process includes that thread, the rasteriser's and the game's.
        Assert.True(root.GetProperty("driverThread").GetBoolean(), "the OpenGL driver works on the game's thread");
        Assert.True(root.GetProperty("driverThreadMs").GetDouble() > 0, root.ToString());
        Assert.True(root.GetProperty("processCpuMs").GetDouble() >= root.GetProperty("gameCpuMs").GetDouble() + root.GetProperty("driverThreadMs").GetDouble() - 0.05);
        // The window's copies of the game's pictures that the demo screen shows, 4 bytes a pixel.
        var memory = root.GetProperty("memory");
        int textures = memory.GetProperty("gpuTextures").GetInt32();
        long textureBytes = memory.GetProperty("gpuTextureBytes").GetInt64();
        Assert.True(textures > 0, memory.ToString());
        Assert.True(textureBytes >= 4L * textures && textureBytes % 4 == 0 && textureBytes < memory.GetProperty("residentBytes").GetInt64(), memory.ToString());

        // The readout's dark box in the top left corner, with its light green lettering.
        var picture = run.Picture("phase-times");
        var (r, g, b, _) = picture.GetPixel(2, 2);
        Assert.True(r < 60 && g < 60 && b < 60, $"the corner is ({r}, {g}, {b}), not the readout's dark box");
        bool lettering = false;
        for (int y = 0; y < 40 && !lettering; y++)
            for (int x = 0; x < 200 && !lettering; x++)
            {
                var p = picture.GetPixel(x, y);
                lettering = p.G > 180 && p.R < 200 && p.B < 200;
            }
        Assert.True(lettering, "no readout lettering in the phone's corner");
    }

    [WindowFact]
    public void Asked_to_keep_the_driver_on_the_game_thread_the_window_does_and_says_so()
    {
        using var run = AppRun.Start(Scenario, 120, "--FirstScreen", "Demo", "--Window:DriverThread", "false");
        Assert.True(run.ExitCode == 0, run.Output);
        using var dump = run.Dump("figures");
        var root = dump.RootElement;
        Assert.False(root.GetProperty("driverThread").GetBoolean());
        Assert.Equal(0, root.GetProperty("driverThreadMs").GetDouble());
        Assert.True(root.GetProperty("processCpuMs").GetDouble() >= root.GetProperty("gameCpuMs").GetDouble());
        Assert.Contains("the OpenGL driver works on the game's thread, as asked", run.Output);
    }
}
