/*
 * Checks what a SceneDrawList gathers for one camera: which renderers and lights it takes, and in
 * what order. Each test builds a small tree inside EngineTestHost.Run, keeps the components it
 * needs in captured locals, then calls Gather on the host's current screen and reads Draws or
 * Lights. The second test also compares the lists handed out by LiveOf by reference, since a list
 * that is the same object was not built again.
 */
using System.Numerics;

namespace Wispwatch.Platform.Tests.Engine;

public class SceneDrawListTests
{
    /// <summary>
    /// Adds a child with a mesh and a renderer, and returns the renderer so that a test can switch
    /// it or reach its object. The mesh is a single triangle, which is enough because only the
    /// gathered list is looked at. A null material is passed on as it is.
    /// </summary>
    private static MeshRenderer Quad(SceneObject root, string name, Vector3 at, Material? material = null, int order = 0)
    {
        var o = root.CreateChild(name);
        o.Transform.Position = at;
        o.AddComponent<MeshHolder>().Mesh = new Mesh([new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0, 0.5f, 0)], [0, 1, 2]);
        var r = o.AddComponent<MeshRenderer>();
        r.Material = material;
        r.DrawOrder = order;
        return r;
    }

    [Fact]
    public void A_camera_draws_by_queue_then_draw_order_then_tree_order_with_blended_surfaces_far_to_near_and_nothing_it_cannot_see()
    {
        var blend = new Material { Transparency = MaterialTransparency.Blend };
        var occluder = new Material { DepthOnly = true };
        Camera camera = null!;
        using var host = EngineTestHost.Run((root, _) =>
        {
            camera = root.CreateChild("Camera").AddComponent<Camera>();
            Quad(root, "SolidLate", new Vector3(0, 0, 5), order: 1);
            Quad(root, "SolidFirst", new Vector3(1, 0, 5));
            Quad(root, "SolidSecond", new Vector3(-1, 0, 5));
            Quad(root, "GlassNear", new Vector3(0, 0, 3), blend);
            Quad(root, "GlassFar", new Vector3(0, 0, 9), blend);
            Quad(root, "Occluder", new Vector3(0, 0, 6), occluder);
            Quad(root, "Behind", new Vector3(0, 0, -5));
            // This one lies in view like the others, so only its inactive object can keep it out
            // of the list.
            Quad(root, "Hidden", new Vector3(0, 0, 5)).SceneObject.SetActive(false);
        });
        var list = new SceneDrawList();
        list.Gather(host.Current, camera);
        // The depth-only occluder leads although it was created sixth. The solids follow by draw
        // order, so SolidLate with order 1 comes after the two with order 0, which keep their tree
        // order. The blended pair comes last, z 9 before z 3, against the order of creation.
        Assert.Equal(["Occluder", "SolidFirst", "SolidSecond", "SolidLate", "GlassFar", "GlassNear"],
            list.Draws.Select(d => d.Renderer.SceneObject.Name));
    }

    [Fact]
    public void A_renderer_switched_off_and_on_again_is_left_out_then_drawn_and_no_list_of_the_screen_is_made_anew()
    {
        Camera camera = null!;
        MeshRenderer eye = null!;
        using var host = EngineTestHost.Run((root, _) =>
        {
            camera = root.CreateChild("Camera").AddComponent<Camera>();
            Quad(root, "Body", new Vector3(0, 0, 5));
            eye = Quad(root, "Eye", new Vector3(0.2f, 0, 4.9f));
            root.CreateChild("Voice").AddComponent<AudioSource>();
        });
        var list = new SceneDrawList();
        // Both lists are fetched before the eye is switched, as the reference checks below need
        // the objects from before the change.
        var sources = host.Current.LiveOf<AudioSource>();
        var renderers = host.Current.LiveOf<Renderer>();

        eye.Enabled = false;
        list.Gather(host.Current, camera);
        Assert.Equal(["Body"], list.Draws.Select(d => d.Renderer.SceneObject.Name));
        eye.Enabled = true;
        list.Gather(host.Current, camera);
        Assert.Equal(["Body", "Eye"], list.Draws.Select(d => d.Renderer.SceneObject.Name));

        // A blinking eye a few times a second must cost the frame nothing.
        Assert.Same(sources, host.Current.LiveOf<AudioSource>());
        Assert.Same(renderers, host.Current.LiveOf<Renderer>());
        // A component added to the tree does replace the list, even though it is disabled at once,
        // which shows that the checks for sameness above can fail.
        host.Current.Root.CreateChild("Later").AddComponent<AudioSource>().Enabled = false;
        Assert.NotSame(sources, host.Current.LiveOf<AudioSource>());
    }

    [Fact]
    public void Lights_reach_only_the_layers_a_camera_draws_and_stop_at_the_most_a_camera_takes()
    {
        Camera camera = null!;
        using var host = EngineTestHost.Run((root, _) =>
        {
            camera = root.CreateChild("Camera").AddComponent<Camera>();
            // Mask 1 has only bit 0 set, so the light on layer 3 (bit value 8) is left out.
            camera.CullingMask = 1;
            var off = root.CreateChild("Dark").AddComponent<Light>();
            off.Intensity = 0;
            var other = root.CreateChild("OtherLayer");
            other.Layer = 3;
            other.AddComponent<Light>();
            // Two lamps more than the limit, so the count can only match if gathering stops there.
            for (int i = 0; i < SceneDrawList.MaxLights + 2; i++)
            {
                var l = root.CreateChild("Lamp" + i).AddComponent<Light>();
                l.Kind = LightKind.Point;
                l.Transform.Position = new Vector3(i, 2, 0);
                l.Colour = new Vector4(1, 0.5f, 0, 1);
                l.Intensity = 2;
            }
        });
        var list = new SceneDrawList();
        list.Gather(host.Current, camera);
        Assert.Equal(SceneDrawList.MaxLights, list.Lights.Count);
        // The first entry is Lamp0 at (0, 2, 0), so neither the dark light nor the one on the
        // other layer took a place. Its colour is multiplied by its intensity: (1, 0.5, 0) × 2 =
        // (2, 1, 0). The 10 is not set here and comes from the light itself.
        Assert.Equal(new SceneDrawList.LightDraw(1, new Vector3(0, 2, 0), new Vector3(2, 1, 0), 10f), list.Lights[0]);
    }
}
