using Wispwatch.EndToEnd.Tests.Support;

namespace Wispwatch.EndToEnd.Tests;

/// <summary>The left-handed world drawn through OpenGL: +x right, +y up, +z ahead, nothing from behind, faces the right way out.</summary>
public class WorldFrameTests
{
    [WindowFact]
    public void The_window_shows_x_to_the_right_y_up_and_z_ahead()
    {
        using var run = AppRun.Start("screen Axes\nwait 0.2\nscreenshot axes\nquit\n", 120, "--FirstScreen", "Demo");
        Assert.True(run.ExitCode == 0, run.Output);
        run.Keep("world", "axes");
        var shot = run.Picture("axes");
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        // Straight ahead, in the middle: blue.
        Assert.True(PixelProbe.Share(shot, (0.45, 0.47, 0.1, 0.06), (0, 0, 255)) > 0.9, "blue (+z) is not in the middle");
        // Right of the middle at the same height: red; above the middle: green.
        Assert.True(PixelProbe.Share(shot, (0.78, 0.47, 0.1, 0.06), (255, 0, 0)) > 0.5, "red (+x) is not on the right");
        Assert.True(PixelProbe.Share(shot, (0.0, 0.47, 0.15, 0.06), (255, 0, 0)) == 0, "red (+x) shows on the left: the frame is mirrored");
        Assert.True(PixelProbe.Share(shot, (0.45, 0.15, 0.1, 0.06), (0, 255, 0)) > 0.5, "green (+y) is not above the middle");
        Assert.Equal(0, PixelProbe.Share(shot, (0, 0, 1, 1), (255, 255, 0), tolerance: 30));
    }
}
