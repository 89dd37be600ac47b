/*
 * Checks the rules Mesh and Material keep about their own data, without a host. Mesh works out
 * bounds and normals from its geometry, refuses indices or per-vertex arrays that don't fit, and
 * needs MarkChanged after its positions are edited in place. Material picks a render queue from
 * its kind until one is set by hand.
 */
using System.Numerics;

namespace Wispwatch.Platform.Tests.Engine;

public class MeshTests
{
    [Fact]
    public void A_mesh_built_from_vertices_and_triangles_has_bounds_and_outward_normals()
    {
        // A flat square in the xz plane, seen from above counter-clockwise: its front faces up.
        var square = new Mesh([new(0, 0, 0), new(0, 0, 2), new(2, 0, 2), new(2, 0, 0)], [0, 2, 1, 0, 3, 2]);
        Assert.Equal(new Bounds(new Vector3(1, 0, 1), new Vector3(1, 0, 1)), square.Bounds);
        // For triangle 0, 2, 1 the plain cross product of the edges is (0, −4, 0). The normal must
        // point the other way, because the front is counter-clockwise in left-handed axes.
        Assert.All(square.Normals!, n => Assert.Equal(Vector3.UnitY, n));
        int version = square.Version;
        square.Positions[2] = new Vector3(4, 1, 4);
        square.MarkChanged();
        Assert.True(square.Version > version);
        Assert.Equal(new Vector3(4, 1, 4), square.Bounds.Max);
    }

    /// <summary>
    /// With three vertices the valid indices are 0 to 2; the cases are an incomplete triangle, an
    /// index one past the end and a negative one.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 3 })]
    [InlineData(new[] { 0, -1, 2 })]
    public void Triangles_must_come_in_threes_and_name_existing_vertices(int[] indices)
    {
        Assert.Throws<ArgumentException>(() => new Mesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], indices));
    }

    [Fact]
    public void Per_vertex_arrays_must_match_the_vertex_count_and_are_dropped_when_it_changes()
    {
        var mesh = new Mesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2]);
        Assert.Throws<ArgumentException>(() => mesh.Uvs = new Vector2[2]);
        mesh.Uvs = new Vector2[3];
        // Going from three vertices to four leaves the old arrays too short, so they become null
        // and must be set again.
        mesh.SetGeometry([Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One], [0, 1, 2, 1, 3, 2]);
        Assert.Null(mesh.Uvs);
        Assert.Null(mesh.Normals);
    }

    /// <summary>
    /// Depth-only takes an opaque material out of the opaque queue and into the occluder queue.
    /// </summary>
    [Theory]
    [InlineData(MaterialTransparency.Opaque, false, Material.OpaqueQueue)]
    [InlineData(MaterialTransparency.Cutout, false, Material.CutoutQueue)]
    [InlineData(MaterialTransparency.Blend, false, Material.TransparentQueue)]
    [InlineData(MaterialTransparency.Opaque, true, Material.OccluderQueue)]
    public void Render_queues_follow_the_material_kind_until_set(MaterialTransparency transparency, bool depthOnly, int queue)
    {
        var m = new Material { Transparency = transparency, DepthOnly = depthOnly };
        Assert.Equal(queue, m.RenderQueue);
        m.RenderQueue = 2100;
        Assert.Equal(2100, m.RenderQueue);
        Assert.Equal(2100, m.Copy().RenderQueue);
    }
}
