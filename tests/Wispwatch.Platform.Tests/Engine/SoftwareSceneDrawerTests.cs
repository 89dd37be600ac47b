/*
 * Draws small scenes with the software drawer and checks single pixels of the result. Each test
 * fills a world with Put or by hand, makes a camera with Eye(), renders with Draw() and reads
 * colours back with At(), which counts rows from the bottom like screen points. The camera's
 * object stands outside the world and is passed in separately. Unlit materials keep expected
 * colours exact wherever light is not the subject.
 */
using System.Numerics;

namespace Wispwatch.Platform.Tests.Engine;

public class SoftwareSceneDrawerTests
{
    private const int W = 64, H = 48;
    private static readonly Vector4 Black = new(0, 0, 0, 1);

    /// <summary>A camera at the origin looking along +z into a 64×48 picture cleared to black.</summary>
    private static Camera Eye()
    {
        var camera = new SceneObject("Eye").AddComponent<Camera>();
        camera.Target = new RenderTarget(W, H);
        camera.ClearColour = Black;
        return camera;
    }

    /// <summary>A 2×2 square at <paramref name="z"/> whose front faces the origin, texture top-left at its top-left.</summary>
    private static Mesh Square()
    {
        // Seen from the origin both triangles run counter-clockwise, and that winding makes this
        // the front; reversing the indices would make the square vanish from single-sided tests.
        var mesh = new Mesh(
            [new(-1, 1, 0), new(1, 1, 0), new(-1, -1, 0), new(1, -1, 0)], // top left, top right, bottom left, bottom right
            [2, 3, 1, 2, 1, 0]);
        // V is 0 at the top edge because texture rows are stored top first.
        mesh.Uvs = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)];
        return mesh;
    }

    private static SceneObject Put(SceneObject world, string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = world.CreateChild(name);
        o.Transform.Position = position;
        o.AddComponent(new MeshHolder { Mesh = mesh });
        o.AddComponent(new MeshRenderer { Material = material });
        return o;
    }

    private static Material Flat(float r, float g, float b) => new() { BaseColour = new Vector4(r, g, b, 1), Unlit = true };

    /// <summary>The colour at (x, y) with y counted from the bottom, as screen points are.</summary>
    private static (byte R, byte G, byte B) At(Camera camera, int x, int y)
    {
        // Texture rows count from the top, so y = 0 reads row 47 and y = 47 reads row 0.
        var p = camera.Target!.Texture.GetPixel(x, H - 1 - y);
        return (p.R, p.G, p.B);
    }

    /// <summary>
    /// Each call uses a new drawer, so nothing but the world, the camera and its target carries
    /// over between two draws in one test.
    /// </summary>
    private static void Draw(SceneObject world, Camera camera, RenderSettings? settings = null) =>
        new SoftwareSceneDrawer().Draw(world, camera, settings ?? new RenderSettings());

    [Fact]
    public void A_surface_in_view_covers_its_pixels_and_the_rest_keeps_the_clear_colour()
    {
        var world = new SceneObject("World");
        Put(world, "Red", Square(), Flat(1, 0, 0), new Vector3(0, 0, 5));
        var eye = Eye();
        // Remembered so that the test can tell that drawing marked the texture as changed.
        int version = eye.Target!.Texture.Version;
        Draw(world, eye);
        Assert.Equal((255, 0, 0), At(eye, W / 2, H / 2));
        Assert.Equal((0, 0, 0), At(eye, 1, 1));
        Assert.Equal((0, 0, 0), At(eye, W - 2, H - 2));
        Assert.Equal(1, eye.Target.DrawCount);
        Assert.NotEqual(version, eye.Target.Texture.Version);

        // The square spans ±1 m at 5 m: its edge lands where the camera's own projection puts it.
        float edge = eye.WorldToScreenPoint(new Vector3(1, 0, 5)).X;
        // Tested one pixel to either side, since rounding decides which way the edge pixel itself
        // goes.
        Assert.Equal((255, 0, 0), At(eye, (int)edge - 1, H / 2));
        Assert.Equal((0, 0, 0), At(eye, (int)edge + 1, H / 2));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_nearer_surface_wins_whatever_the_drawing_order(bool nearFirst)
    {
        var world = new SceneObject("World");
        if (nearFirst) Put(world, "Near", Square(), Flat(0, 1, 0), new Vector3(0, 0, 5));
        // Shifted by 0.5 it spans x from -0.5 to 1.5, so both squares still cover the middle pixel
        // and depth alone must choose.
        Put(world, "Far", Square(), Flat(1, 0, 0), new Vector3(0.5f, 0, 8));
        if (!nearFirst) Put(world, "Near", Square(), Flat(0, 1, 0), new Vector3(0, 0, 5));
        var eye = Eye();
        Draw(world, eye);
        Assert.Equal((0, 255, 0), At(eye, W / 2, H / 2));
    }

    [Fact]
    public void Back_faces_are_dropped_unless_the_material_is_double_sided()
    {
        var world = new SceneObject("World");
        var material = Flat(1, 1, 0);
        // Half a turn about the vertical axis shows the camera the back of the square.
        Put(world, "Turned", Square(), material, new Vector3(0, 0, 5)).Transform.Rotation = Rotations.Euler(0, 180, 0);
        var eye = Eye();
        Draw(world, eye);
        Assert.Equal((0, 0, 0), At(eye, W / 2, H / 2));
        // The renderer holds this same material, so the next Draw sees the change without
        // rebuilding the world.
        material.DoubleSided = true;
        Draw(world, eye);
        Assert.Equal((255, 255, 0), At(eye, W / 2, H / 2));
    }

    [Fact]
    public void Textures_keep_their_top_row_at_the_top_and_their_left_at_the_left()
    {
        // Rows top first: red, green / blue, white.
        var picture = new Texture(2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255]);
        var world = new SceneObject("World");
        Put(world, "Poster", Square(), new Material { Texture = picture, Unlit = true }, new Vector3(0, 0, 3));
        var eye = Eye();
        Draw(world, eye);
        // Six pixels from the centre on both axes falls in a different quarter of the square for
        // each sample, and so on a different texel.
        int cx = W / 2, cy = H / 2, d = 6;
        Assert.Equal((255, 0, 0), At(eye, cx - d, cy + d));
        Assert.Equal((0, 255, 0), At(eye, cx + d, cy + d));
        Assert.Equal((0, 0, 255), At(eye, cx - d, cy - d));
        Assert.Equal((255, 255, 255), At(eye, cx + d, cy - d));
    }

    [Theory]
    [InlineData(50f)]
    [InlineData(20000f)] // corners far off the screen once projected
    public void A_floor_running_behind_the_camera_is_cut_at_the_near_plane(float half)
    {
        // The corners at z = -half lie behind the camera, where dividing by depth would mirror
        // them; the triangles must be cut before they are projected.
        var floor = new Mesh([new(-half, 0, -half), new(half, 0, -half), new(-half, 0, half), new(half, 0, half)], [0, 3, 2, 0, 1, 3]);
        var world = new SceneObject("World");
        Put(world, "Floor", floor, Flat(0, 0.5f, 0), new Vector3(0, -1.5f, 0));
        var eye = Eye();
        Draw(world, eye);
        for (int x = 0; x < W; x += 9)
        {
            // Half green is 0.5 · 255 = 127.5, which rounds to 128.
            Assert.Equal((0, 128, 0), At(eye, x, 0));
            // The horizon lies at half height. With half = 50 the floor ends slightly below it, so
            // the samples keep three rows away on both sides.
            Assert.Equal((0, 128, 0), At(eye, x, H / 2 - 3));
            Assert.Equal((0, 0, 0), At(eye, x, H / 2 + 3));
            Assert.Equal((0, 0, 0), At(eye, x, H - 1));
        }
    }

    [Theory]
    [InlineData(1f, 255)]     // shining onto the front: ambient plus the full light
    [InlineData(-1f, 89)]     // shining onto the back: the ambient alone (0.35)
    public void Lit_surfaces_take_the_ambient_light_and_the_lights_falling_on_them(float along, int red)
    {
        var world = new SceneObject("World");
        Put(world, "Wall", Square(), new Material(), new Vector3(0, 0, 5));
        var sun = world.CreateChild("Sun");
        // A light shines along its object's +z and the wall's front faces -z, so along = 1 strikes
        // the front and -1 the back.
        sun.Transform.Rotation = Rotations.LookRotation(new Vector3(0, 0, along), Vector3.UnitY);
        sun.AddComponent<Light>();
        var eye = Eye();
        Draw(world, eye, new RenderSettings { AmbientLight = new Vector3(0.35f, 0.35f, 0.35f) });
        // From behind, 0.35 · 255 = 89.25 gives 89. From the front, ambient and light together
        // exceed 1 and are held at 255.
        Assert.Equal(red, At(eye, W / 2, H / 2).R);
    }

    [Fact]
    public void An_occluder_hides_what_lies_behind_it_and_lets_the_clear_colour_show()
    {
        var world = new SceneObject("World");
        Put(world, "Spirit", Square(), Flat(1, 0, 0), new Vector3(0, 0, 8));
        // Spans x from -2 to 0, hiding the left part of the red square. It leaves depth but no
        // colour, and has to be drawn before the square although it was added later.
        Put(world, "Block", Square(), new Material { DepthOnly = true }, new Vector3(-1, 0, 4));
        var eye = Eye();
        Draw(world, eye);
        Assert.Equal((0, 0, 0), At(eye, W / 2 - 2, H / 2));   // behind the block
        Assert.Equal((255, 0, 0), At(eye, W / 2 + 4, H / 2)); // beside it
    }

    [Fact]
    public void Blended_surfaces_mix_with_what_lies_behind()
    {
        var world = new SceneObject("World");
        Put(world, "Back", Square(), Flat(0, 0, 1), new Vector3(0, 0, 8));
        Put(world, "Glass", Square(), new Material { BaseColour = new Vector4(1, 0, 0, 0.5f), Unlit = true, Transparency = MaterialTransparency.Blend }, new Vector3(0, 0, 4));
        var eye = Eye();
        Draw(world, eye);
        var (r, g, b) = At(eye, W / 2, H / 2);
        // Half red over half blue gives 127.5 in each channel; the range leaves room for rounding
        // at either step.
        Assert.InRange(r, 126, 129);
        Assert.Equal(0, g);
        Assert.InRange(b, 126, 129);
    }

    [Fact]
    public void A_wide_line_loop_draws_its_closing_side_and_leaves_its_inside_alone()
    {
        var world = new SceneObject("World");
        var outline = world.CreateChild("Outline").AddComponent(new LineRenderer { Loop = true, Width = 0.2f, Colour = new Vector4(1, 1, 1, 1) }) as LineRenderer;
        // The last point is (-1, 1) and the first (-1, -1), so the closing side is the left one,
        // at x = -1.
        outline!.SetPoints([new(-1, -1, 5), new(1, -1, 5), new(1, 1, 5), new(-1, 1, 5)]);
        var eye = Eye();
        Draw(world, eye);
        var left = eye.WorldToScreenPoint(new Vector3(-1, 0, 5));  // on the closing side, from the last point to the first
        var right = eye.WorldToScreenPoint(new Vector3(1, 0, 5));
        Assert.Equal((255, 255, 255), At(eye, (int)left.X, (int)left.Y));
        Assert.Equal((255, 255, 255), At(eye, (int)right.X, (int)right.Y));
        Assert.Equal((0, 0, 0), At(eye, W / 2, H / 2));

        outline.Loop = false;
        // Relies on each Draw clearing the target; otherwise the left side from the first picture
        // would still be there.
        Draw(world, eye);
        Assert.Equal((0, 0, 0), At(eye, (int)left.X, (int)left.Y));
    }

    [Fact]
    public void Only_the_viewport_is_drawn_and_the_sky_brightens_towards_the_horizon()
    {
        var world = new SceneObject("World");
        var eye = Eye();
        // The left half of the target, columns 0 to 31, so both sky samples at x = 10 lie within
        // it.
        eye.Viewport = new ViewportRect(0, 0, 0.5f, 1);
        eye.ClearMode = CameraClearMode.Sky;
        eye.Transform.Rotation = Rotations.Euler(-30, 0, 0); // looking up a little
        // Blue is 1 in both colours, so it stays at 255 at any height, while red falls from
        // horizon to zenith and shows the gradient.
        var settings = new RenderSettings { SkyHorizonColour = new Vector4(1, 1, 1, 1), SkyZenithColour = new Vector4(0, 0, 1, 1) };
        Draw(world, eye, settings);
        var low = At(eye, 10, 2);
        var high = At(eye, 10, H - 2);
        Assert.True(low.R > high.R, $"the sky should be paler low down: {low} against {high}");
        Assert.Equal(255, high.B);
        Assert.Equal((0, 0, 0), At(eye, W - 5, H / 2)); // right of the viewport nothing is touched
        // The clear colour has alpha 1, so an alpha of 0 proves that these pixels were left
        // untouched and not merely cleared to black.
        Assert.Equal(0, eye.Target!.Texture.GetPixel(W - 5, H / 2).A);
    }
}
