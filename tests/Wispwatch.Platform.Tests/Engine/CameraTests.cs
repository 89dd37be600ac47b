/*
 * Checks the geometry and selection rules of Camera: mapping between world, screen and rays, the
 * projection matrix, the viewport, the choice of main camera, draw order, visibility and winding.
 * The geometry tests use MakeCamera, which gives the camera a render target of its own and so
 * needs no host; the others build a small scene in an EngineTestHost. Screen points have their
 * origin at the bottom left, and their Z is the distance along the view.
 */
using System.Numerics;

namespace Wispwatch.Platform.Tests.Engine;

public class CameraTests
{
    /// <summary>
    /// An upright 9:16 surface; the expected pixels below are worked out from it.
    /// </summary>
    private const int W = 540, H = 960;

    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f, bool orthographic = false)
    {
        var o = new SceneObject("Cam");
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var cam = new Camera { FieldOfView = fov, Target = new RenderTarget(W, H), Orthographic = orthographic, OrthographicSize = 4f };
        o.AddComponent(cam);
        return cam;
    }

    /// <summary>
    /// Takes away the part of v along the ray and measures what is left, which is right only for a
    /// direction of length 1. It treats the ray as an endless line, so a point behind the origin
    /// can also score 0; the caller tests that separately.
    /// </summary>
    private static float DistanceToRay(Ray ray, Vector3 p)
    {
        var v = p - ray.Origin;
        return (v - ray.Direction * Vector3.Dot(v, ray.Direction)).Length();
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0.5f, 0.3f, 7f, false)]
    [InlineData(1f, 2f, -5f, 10f, 20f, 0f, 2f, 1f, 3f, false)]
    [InlineData(-3f, 1.7f, 4f, -25f, 200f, 15f, -4f, 0f, -2f, false)]
    [InlineData(0f, 30f, 0f, 90f, 0f, 0f, 3f, 10f, -2f, true)]
    public void World_to_screen_and_back_through_a_ray_finds_the_point(float px, float py, float pz, float ex, float ey, float ez, float wx, float wy, float wz, bool ortho)
    {
        var cam = MakeCamera(new Vector3(px, py, pz), new Vector3(ex, ey, ez), 55f, ortho);
        // Put the point in front of the camera, offset within the view.
        var world = cam.Transform.Position + cam.Transform.Forward * 6f + cam.Transform.Right * (wx * 0.2f) + cam.Transform.Up * (wy * 0.1f) + new Vector3(0, 0, wz * 0.01f);
        var screen = cam.WorldToScreenPoint(world);
        // Right and up do not change the depth, and the shift along world Z is at most 0.07, so
        // the depth stays close to the 6 units ahead.
        Assert.InRange(screen.Z, 5.5f, 6.5f);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        Assert.True(DistanceToRay(ray, world) < 1e-3f, $"ray {ray} misses {world} by {DistanceToRay(ray, world)}");
        Assert.True(Vector3.Dot(world - ray.Origin, ray.Direction) > 0, "the point lies behind the ray's origin");
        // The depth in screen.Z makes the way back unique; without it a screen point stands for a
        // whole ray.
        Assert.True(Vector3.Distance(world, cam.ScreenToWorldPoint(screen)) < 1e-3f);
    }

    [Fact]
    public void Screen_origin_is_the_bottom_left_and_depth_is_distance_along_the_view()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, 60f);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(W / 2f, centre.X, 2);
        Assert.Equal(H / 2f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 4);

        var upLeft = cam.WorldToScreenPoint(new Vector3(-1, 1, 10));
        Assert.True(upLeft.X < W / 2f && upLeft.Y > H / 2f, $"up-left projected to {upLeft}");

        // The field of view is vertical: half of 60° at distance 10 reaches 10 × tan 30°, about
        // 5.77, which must land on the top edge. Sideways this shrinks by W / H to about 3.25.
        float top = MathF.Tan(30f * MathF.PI / 180f) * 10f;
        Assert.Equal(H, cam.WorldToScreenPoint(new Vector3(0, top, 10)).Y, 1);
        Assert.Equal(0f, cam.WorldToScreenPoint(new Vector3(0, -top, 10)).Y, 1);
        Assert.Equal(W, cam.WorldToScreenPoint(new Vector3(top * W / H, 0, 10)).X, 1);

        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -3)).Z < 0, "a point behind the camera has negative depth");
    }

    [Fact]
    public void Viewport_rectangle_places_the_view_in_part_of_the_screen()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // The height share is 540 / 960 = 0.5625 and the bottom edge lies at 0.4375, so the centre
        // is at 960 − 270 = 690 pixels.
        cam.Viewport = new ViewportRect(0f, 1f - (float)W / H, 1f, (float)W / H); // the W×W square at the top
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.Equal(W / 2f, centre.X, 2);
        Assert.Equal(H - W / 2f, centre.Y, 2);
        Assert.Equal(1f, cam.Aspect, 4);
        var ray = cam.ScreenPointToRay(new Vector2(W / 2f, H - W / 2f));
        // The ray through the middle of the square must point straight ahead, which shows that the
        // way back takes the viewport into account too.
        Assert.True(Vector3.Distance(Vector3.UnitZ, ray.Direction) < 1e-4f);
    }

    [Fact]
    public void Projection_matrix_agrees_with_the_screen_mapping_for_a_left_handed_frame()
    {
        var cam = MakeCamera(new Vector3(2, 1, -4), new Vector3(5, 30, 0), 45f);
        cam.NearClip = 0.5f; cam.FarClip = 200f;
        // System.Numerics multiplies row vectors from the left, so the view comes before the
        // projection.
        var vp = cam.ViewMatrix * cam.ProjectionMatrix;
        var world = cam.Transform.Position + cam.Transform.Forward * 20f + cam.Transform.Up * 2f - cam.Transform.Right * 3f;
        var clip = Vector4.Transform(new Vector4(world, 1f), vp);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var screen = cam.WorldToScreenPoint(world);
        // After the division by W the view spans −1 to 1, which is moved to 0 to 1 and scaled to
        // pixels.
        Assert.Equal((ndc.X + 1f) / 2f * W, screen.X, 1);
        Assert.Equal((ndc.Y + 1f) / 2f * H, screen.Y, 1);
        // W carries the distance along the view, here the 20 units ahead; the sideways and upward
        // offsets do not change it.
        Assert.Equal(20f, clip.W, 3);

        float Depth(float d) { var c = Vector4.Transform(new Vector4(cam.Transform.Position + cam.Transform.Forward * d, 1f), vp); return c.Z / c.W; }
        // Depth runs from −1 at the near plane to 1 at the far plane, not from 0 to 1, so a
        // renderer using these matrices has to expect that range.
        Assert.Equal(-1f, Depth(0.5f), 4);
        Assert.Equal(1f, Depth(200f), 3);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_tagged_one_else_the_first()
    {
        Camera? plain = null, tagged = null;
        using var host = EngineTestHost.Run((root, _) =>
        {
            // Made before the tagged camera, so that order alone would choose this one and only
            // the tag can explain the result.
            plain = root.CreateChild("Background").AddComponent<Camera>();
            var main = root.CreateChild("Main Camera");
            main.Tag = Camera.MainTag;
            tagged = main.AddComponent<Camera>();
        });
        var screen = host.Current;
        Assert.Same(tagged, Camera.Main(screen));
        tagged!.Enabled = false;
        Assert.Same(plain, Camera.Main(screen));
        // Switching off the object must rule the camera out just as disabling the component does;
        // with none left the answer is null, not an exception.
        plain!.SceneObject.SetActive(false);
        Assert.Null(Camera.Main(screen));
    }

    [Fact]
    public void Cameras_draw_in_depth_order_and_use_the_host_screen_without_a_target()
    {
        Camera? front = null, back = null;
        using var host = EngineTestHost.Run((root, _) =>
        {
            front = root.CreateChild("A").AddComponent<Camera>();
            // The first camera made gets the higher depth, so creation order would give the wrong
            // list. Lower depths are drawn first.
            front.Depth = 5;
            back = root.CreateChild("B").AddComponent<Camera>();
            back.Depth = -1;
        });
        Assert.Equal([back!, front!], Camera.InDrawOrder(host.Current));
        Assert.Equal((540, 960), front!.SurfaceSize);
        // With neither a target nor a host there is no surface to measure, and asking for its size
        // throws.
        Assert.Throws<InvalidOperationException>(() => new SceneObject().AddComponent<Camera>().SurfaceSize);
    }

    [Fact]
    public void A_renderer_is_visible_only_inside_an_enabled_camera_view_of_its_layer()
    {
        MeshRenderer? ahead = null, behind = null;
        Camera? cam = null;
        using var host = EngineTestHost.Run((root, _) =>
        {
            cam = root.CreateChild("Camera").AddComponent<Camera>();
            // The camera keeps its default pose at the origin looking along +Z, which puts one
            // cube in view and the other behind it.
            ahead = Cube(root, "Ahead", new Vector3(0, 0, 10));
            behind = Cube(root, "Behind", new Vector3(0, 0, -10));
        });
        Assert.True(ahead!.IsVisible);
        Assert.False(behind!.IsVisible);
        ahead.SceneObject.Layer = 4;
        // Clears only the bit of layer 4, where the cube has just been put. Each condition is
        // restored before the next is tried, so every check fails for one reason alone.
        cam!.CullingMask = ~(1 << 4);
        Assert.False(ahead.IsVisible);
        cam.CullingMask = ~0;
        ahead.Enabled = false;
        Assert.False(ahead.IsVisible);
        ahead.Enabled = true;
        cam.Enabled = false;
        Assert.False(ahead.IsVisible);
    }

    [Fact]
    public void Faces_turned_to_the_camera_wind_counter_clockwise_on_screen()
    {
        var cam = MakeCamera(new Vector3(0.3f, 0.2f, -6f), new Vector3(5, 10, 0));
        var box = Meshes.Box(2f);
        int front = 0, back = 0;
        for (int i = 0; i < box.Indices.Length; i += 3)
        {
            var a = cam.WorldToScreenPoint(box.Positions[box.Indices[i]]);
            var b = cam.WorldToScreenPoint(box.Positions[box.Indices[i + 1]]);
            var c = cam.WorldToScreenPoint(box.Positions[box.Indices[i + 2]]);
            // Twice the signed area of the triangle. With Y upwards a positive value means
            // counter-clockwise: (0,0), (1,0), (0,1) gives 1.
            float signedArea = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
            Vector3 pa = box.Positions[box.Indices[i]], pb = box.Positions[box.Indices[i + 1]], pc = box.Positions[box.Indices[i + 2]];
            var centre = (pa + pb + pc) / 3f;
            // The edges are crossed in the order c, b, since the frame is left-handed; the check
            // below proves the normal points outwards before it is used.
            var normal = Vector3.Cross(pc - pa, pb - pa); // the outward side of a counter-clockwise front face
            Assert.True(Vector3.Dot(normal, centre) > 0, $"triangle {i / 3} of the test box faces inwards");
            // Measured from the triangle to the camera's position and not by the view direction,
            // because in perspective the position decides which side is seen.
            bool facing = Vector3.Dot(normal, cam.Transform.Position - centre) > 0;
            if (facing) { Assert.True(signedArea > 0, $"front triangle {i / 3} winds clockwise on screen"); front++; }
            else { Assert.True(signedArea < 0, $"back triangle {i / 3} winds counter-clockwise on screen"); back++; }
        }
        // A box side is two triangles, so at least one whole side of each kind must have been met;
        // otherwise the loop could pass without testing one of them.
        Assert.True(front >= 2 && back >= 2);
    }

    [Fact]
    public void Drawing_preparation_is_asked_for_once()
    {
        using var host = EngineTestHost.Run((_, _) => { });
        int asked = 0;
        host.Rendering.WarmUpRequested += () => asked++;
        host.Rendering.WarmUp();
        // The second call must not raise the event again, so whoever listens prepares only once.
        host.Rendering.WarmUp();
        Assert.True(host.Rendering.IsWarmedUp);
        Assert.Equal(1, asked);
    }

    /// <summary>
    /// Makes a box with its renderer under parent. The mesh holder goes on the same object and
    /// before the renderer, so the renderer has a mesh from the start.
    /// </summary>
    internal static MeshRenderer Cube(SceneObject parent, string name, Vector3 position, float size = 1f)
    {
        var o = parent.CreateChild(name);
        o.Transform.Position = position;
        o.AddComponent(new MeshHolder { Mesh = Meshes.Box(size) });
        return o.AddComponent<MeshRenderer>();
    }
}
