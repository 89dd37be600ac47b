/*
 * Checks a glow's strength by distance, the disc that faces the eye, and the picture the software
 * drawer makes of it. GlowAt builds a green glow in a world, and Eye builds a camera with a small
 * black target, so green in a picture comes from the glow.
 */
using System.Numerics;

namespace Wispwatch.Platform.Tests.Engine;

public class GlowTests
{
    private static Glow GlowAt(SceneObject world, Vector3 position, float radius, float scale = 1f)
    {
        var o = world.CreateChild("Glow");
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(scale);
        var glow = o.AddComponent<Glow>();
        glow.Radius = radius;
        glow.Colour = new Vector4(0.35f, 1f, 0.4f, 1f);
        return glow;
    }

    [Fact]
    public void A_glow_shows_whole_from_outside_its_halo_and_fades_out_as_the_eye_goes_in()
    {
        var glow = GlowAt(new SceneObject("World"), new Vector3(0, 0.9f, 0), 1f, scale: 2f);
        // The world radius is radius times scale, 1 × 2.
        Assert.Equal(2f, glow.WorldRadius, 1e-5f);
        Assert.Equal(1f, glow.StrengthSeenFrom(new Vector3(0, 0.9f, 6f)), 1e-5f);
        Assert.Equal(1f, glow.StrengthSeenFrom(new Vector3(2f, 0.9f, 0)), 1e-5f);
        float halfway = glow.StrengthSeenFrom(new Vector3(1.5f, 0.9f, 0));
        Assert.InRange(halfway, 0.05f, 0.95f);
        Assert.True(glow.StrengthSeenFrom(new Vector3(1.2f, 0.9f, 0)) < halfway);
        // The offset (0.8, 0, 0.6) is 1 long, half the world radius, and the glow is already gone
        // there.
        Assert.Equal(0f, glow.StrengthSeenFrom(new Vector3(0.8f, 0.9f, 0.6f)), 1e-5f);
    }

    [Fact]
    public void The_disc_faces_the_eye_whichever_way_the_view_is_turned()
    {
        var glow = GlowAt(new SceneObject("World"), new Vector3(3f, 0, 0), 1f);
        // The last up vector points straight along the line of sight, where a cross product with
        // it is zero, so the axes need another way to be found.
        foreach (var up in new[] { Vector3.UnitY, Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f)), Vector3.UnitX })
        {
            var (right, discUp) = glow.DiscAxesSeenFrom(Vector3.Zero, up);
            Assert.Equal(1f, right.Length(), 1e-4f);
            Assert.Equal(1f, discUp.Length(), 1e-4f);
            Assert.Equal(0f, right.X, 1e-4f);
            Assert.Equal(0f, discUp.X, 1e-4f);
            Assert.Equal(0f, Vector3.Dot(right, discUp), 1e-4f);
        }
    }

    [Fact]
    public void A_camera_inside_a_glow_beside_it_keeps_its_picture_and_one_far_off_sees_the_glow()
    {
        var world = new SceneObject("World");
        // The glow is about 1.14 from the near eye, well inside its radius of 2.
        GlowAt(world, new Vector3(0.7f, -0.8f, 0.4f), 2f);
        var near = Eye(Vector3.Zero);
        new SoftwareSceneDrawer().Draw(world, near, new RenderSettings());
        // At most a trace of green: the halo brightens around its source, it does not tint the whole view.
        for (int y = 0; y < 48; y += 6)
            for (int x = 0; x < 64; x += 8)
                Assert.True(near.Target!.Texture.GetPixel(x, y).G <= 12, $"green at ({x}, {y}): {near.Target.Texture.GetPixel(x, y)}");

        // Same x and y as the glow, so it falls on the middle pixel, (32, 24) of 64 by 48.
        var far = Eye(new Vector3(0.7f, -0.8f, -6f));
        new SoftwareSceneDrawer().Draw(world, far, new RenderSettings());
        var middle = far.Target!.Texture.GetPixel(32, 24);
        Assert.True(middle.G > 150 && middle.G > 2 * middle.R, $"no green glow in the middle: {middle}");
    }

    private static Camera Eye(Vector3 at)
    {
        var camera = new SceneObject("Eye").AddComponent<Camera>();
        camera.Transform.Position = at;
        camera.Target = new RenderTarget(64, 48);
        camera.ClearColour = new Vector4(0, 0, 0, 1);
        return camera;
    }
}
