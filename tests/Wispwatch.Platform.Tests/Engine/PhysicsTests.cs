/*
 * Checks ray casts against mesh and box colliders, then camera rays against planes and the
 * arithmetic of bounding boxes. The ray cast tests each build a fresh three-object scene with
 * Scene() and query it through host.Current, so the layers, enabled flags and sidedness they
 * change do not leak between them. Expected distances follow from that fixed layout. The camera
 * and bounds tests need no host and work on objects they make themselves.
 */
using System.Numerics;

namespace Wispwatch.Platform.Tests.Engine;

public class PhysicsTests
{
    /// <summary>Two box meshes with mesh colliders on the +z axis (near at 5, far at 10) and a rotated, scaled box collider at x = 10.</summary>
    private static EngineTestHost Scene() => EngineTestHost.Run((root, _) =>
    {
        foreach (var (name, z) in new[] { ("Near", 5f), ("Far", 10f) })
        {
            var o = root.CreateChild(name);
            o.Transform.Position = new Vector3(0, 0, z);
            o.AddComponent(new MeshHolder { Mesh = Meshes.Box(2f) });
            // The collider is given no mesh, so its shape has to come from the MeshHolder beside
            // it.
            o.AddComponent<MeshCollider>();
        }
        var box = root.CreateChild("Crate");
        box.Transform.Position = new Vector3(10, 0, 0);
        box.Transform.Rotation = Rotations.Euler(0, 45, 0);
        box.Transform.LocalScale = new Vector3(2, 2, 2);
        box.AddComponent(new BoxCollider { Size = Vector3.One });
    });

    [Fact]
    public void A_ray_reports_the_first_mesh_it_meets()
    {
        using var host = Scene();
        var hit = Physics.Raycast(host.Current, new Ray(Vector3.Zero, Vector3.UnitZ));
        Assert.NotNull(hit);
        Assert.Equal("Near", hit.Value.SceneObject.Name);
        // The box at z = 5 is 2 wide, so its front face lies at 5 - 1 = 4; Far's lies at 9.
        Assert.Equal(4f, hit.Value.Distance, 1e-4f);
        Assert.Equal(new Vector3(0, 0, 4), hit.Value.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Value.Normal);

        var all = Physics.RaycastAll(host.Current, new Ray(Vector3.Zero, Vector3.UnitZ));
        Assert.Equal(["Near", "Far"], all.Select(h => h.Collider.Name));
    }

    [Theory]
    [InlineData(0f, 3f, 0f, 0f, 0f, 1f)]   // passes above both boxes
    [InlineData(0f, 0f, 0f, 0f, 0f, -1f)]  // boxes lie behind the ray
    [InlineData(0f, 0f, 20f, 0f, 1f, 0f)]  // beyond everything, pointing up
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]   // no direction at all
    [InlineData(0f, 0f, 0f, 0f, 0f, float.NaN)]
    public void A_ray_that_meets_nothing_in_front_of_it_misses(float ox, float oy, float oz, float dx, float dy, float dz)
    {
        using var host = Scene();
        // Degenerate directions (zero or NaN) must give null like an ordinary miss, not an
        // exception or a hit with a NaN distance.
        Assert.Null(Physics.Raycast(host.Current, new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz))));
    }

    [Fact]
    public void Max_distance_layer_mask_and_disabled_colliders_limit_what_is_hit()
    {
        using var host = Scene();
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        // 3.9 ends just short of the face at 4.
        Assert.Null(Physics.Raycast(host.Current, ray, maxDistance: 3.9f));
        var near = host.Current.Find("Near")!;
        // Layer n answers to bit n of the mask: 1 << 3 selects this layer alone, and its
        // complement selects all the others, which leaves Far.
        near.Layer = 3;
        Assert.Equal("Far", Physics.Raycast(host.Current, ray, layerMask: ~(1 << 3))!.Value.Collider.Name);
        Assert.Equal("Near", Physics.Raycast(host.Current, ray, layerMask: 1 << 3)!.Value.Collider.Name);
        near.GetComponent<MeshCollider>()!.Enabled = false;
        Assert.Equal("Far", Physics.Raycast(host.Current, ray)!.Value.Collider.Name);
        // The collider is switched back on first, so that the next miss can only come from the
        // inactive object.
        near.GetComponent<MeshCollider>()!.Enabled = true;
        near.SetActive(false);
        Assert.Equal("Far", Physics.Raycast(host.Current, ray)!.Value.Collider.Name);
    }

    [Fact]
    public void Box_colliders_turn_and_scale_with_their_object_and_rays_from_inside_pass()
    {
        using var host = Scene();
        // The crate is a 2 m cube turned 45°: its corner points at the origin, sqrt(2) from its centre.
        var hit = Physics.Raycast(host.Current, new Ray(Vector3.Zero, Vector3.UnitX))!.Value;
        Assert.Equal("Crate", hit.Collider.Name);
        // Half the diagonal of a 2 by 2 square is sqrt(1 + 1), about 1.414, so the corner is met
        // at about 8.586.
        Assert.Equal(10f - MathF.Sqrt(2f), hit.Distance, 1e-3f);
        // This ray starts at the crate's centre; a box collider reports no hit on the way out,
        // unlike a two-sided mesh.
        Assert.Null(Physics.Raycast(host.Current, new Ray(new Vector3(10, 0, 0), Vector3.UnitX)));
        Assert.Null(Physics.Raycast(host.Current, new Ray(new Vector3(0, 1.5f, 0), Vector3.UnitX)));
    }

    [Fact]
    public void Mesh_colliders_can_be_one_sided()
    {
        using var host = Scene();
        var near = host.Current.Find("Near")!.GetComponent<MeshCollider>()!;
        var fromInside = new Ray(new Vector3(0, 0, 5), Vector3.UnitZ);
        // From the centre of Near the ray meets the inner side of its back wall at z = 6, which
        // counts while the collider is two-sided.
        Assert.Equal("Near", Physics.Raycast(host.Current, fromInside)!.Value.Collider.Name);
        near.TwoSided = false;
        Assert.Equal("Far", Physics.Raycast(host.Current, fromInside)!.Value.Collider.Name);
        Assert.Equal("Near", Physics.Raycast(host.Current, new Ray(Vector3.Zero, Vector3.UnitZ))!.Value.Collider.Name);
    }

    [Fact]
    public void A_camera_ray_through_a_screen_point_meets_a_horizontal_plane_under_it()
    {
        var o = new SceneObject("Cam");
        o.Transform.Position = new Vector3(0, 50, 0);
        o.Transform.EulerAngles = new Vector3(90, 0, 0); // looking straight down
        var cam = o.AddComponent(new Camera { Target = new RenderTarget(100, 100) }) as Camera;
        var ray = cam!.ScreenPointToRay(new Vector2(50, 50));
        // A Plane holds the points where normal · p + D = 0, so D = -10 means y = 10, which is 40
        // below the camera.
        Assert.True(ray.Intersect(new Plane(Vector3.UnitY, -10f), out float d));
        Assert.True(Vector3.Distance(new Vector3(0, 10, 0), ray.GetPoint(d)) < 1e-3f);
        Assert.False(ray.Intersect(new Plane(Vector3.UnitY, -60f), out _)); // the plane at 60 lies behind
    }

    [Fact]
    public void Bounds_contain_and_intersect_with_touching_counted()
    {
        var a = Bounds.FromMinMax(Vector3.Zero, Vector3.One);
        Assert.True(a.Contains(new Vector3(1, 1, 1)));
        Assert.False(a.Contains(new Vector3(1.01f, 0.5f, 0.5f)));
        // The two boxes share just the corner (1, 1, 1).
        Assert.True(a.Intersects(Bounds.FromMinMax(Vector3.One, new Vector3(2))));
        Assert.False(a.Intersects(Bounds.FromMinMax(new Vector3(1.1f), new Vector3(2))));
        Assert.Equal(new Vector3(0.5f), a.Extents);
        var turned = a.Transformed(Matrix4x4.CreateRotationY(MathF.PI / 4f));
        // Half sizes of 0.5 turned by 45° reach 0.5 · cos 45° + 0.5 · sin 45° = 0.707 along x,
        // which is sqrt(0.5).
        Assert.Equal(MathF.Sqrt(0.5f), turned.Extents.X, 1e-4f);
        Assert.Equal(1f, a.IntersectRay(new Ray(new Vector3(-1, 0.5f, 0.5f), Vector3.UnitX))!.Value, 1e-5f);
        Assert.Null(a.IntersectRay(new Ray(new Vector3(-1, 0.5f, 0.5f), -Vector3.UnitX)));
    }
}
