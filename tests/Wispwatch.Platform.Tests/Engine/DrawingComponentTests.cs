/*
 * Checks two components whose drawn shape depends on a transform: Billboard, which needs a running
 * host and a camera to turn to, and LineRenderer, which works on a lone object without a host.
 */
using System.Numerics;

namespace Wispwatch.Platform.Tests.Engine;

public class DrawingComponentTests
{
    [Fact]
    public void Billboards_turn_to_the_main_camera_and_upright_ones_only_about_the_vertical()
    {
        Billboard? sign = null, upright = null;
        Camera? cam = null;
        using var host = EngineTestHost.Run((root, _) =>
        {
            var c = root.CreateChild("Main Camera");
            c.Tag = Camera.MainTag;
            cam = c.AddComponent<Camera>();
            sign = root.CreateChild("Sign").AddComponent<Billboard>();
            upright = root.CreateChild("Post").AddComponent(new Billboard { UprightOnly = true }) as Billboard;
        });
        // The camera turns after the host's first frame, so the billboards have to follow it in
        // the next one.
        cam!.Transform.Rotation = Rotations.Euler(30, 120, 0);
        host.Frame();
        Assert.True(Vector3.Distance(-cam.Transform.Forward, sign!.Transform.Forward) < 1e-4f, "the sign's front should point back at the camera");
        Assert.True(Vector3.Distance(cam.Transform.Up, sign.Transform.Up) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitY, upright!.Transform.Up) < 1e-4f);
        // The upright post ignores the camera's 30° pitch and faces back along its yaw: 120 + 180
        // = 300.
        Assert.Equal(300f, upright.Transform.EulerAngles.Y, 0.01f);
    }

    [Fact]
    public void Lines_give_world_points_from_local_ones_and_copies_do_not_share_points()
    {
        var o = new SceneObject("Outline");
        o.Transform.Position = new Vector3(10, 0, 0);
        var line = (LineRenderer)o.AddComponent(new LineRenderer { UseWorldSpace = false, Loop = true, Width = 0.5f });
        line.SetPoints([Vector3.Zero, Vector3.UnitZ]);
        Assert.Equal([new Vector3(10, 0, 0), new Vector3(10, 0, 1)], line.WorldPoints());
        // Half the width, 0.25, is added on each side: the z extent is 0.5 for the line plus 0.25.
        Assert.Equal(new Vector3(0.25f, 0.25f, 0.75f), line.WorldBounds.Extents);

        var copy = o.Clone().GetComponent<LineRenderer>()!;
        copy.SetPoint(0, Vector3.One);
        Assert.Equal(Vector3.Zero, line.Points[0]);
    }
}
