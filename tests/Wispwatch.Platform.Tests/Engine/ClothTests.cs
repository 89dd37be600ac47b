/*
 * Checks how a Cloth bends a hanging sheet while its object moves, and when it holds still or
 * returns to rest. Each test gets a running host from Scene, walks the sheet sideways so that
 * there is an offset to look at, then reads Displacement or the mesh the renderer draws. The bent
 * shape lives in a mesh apart from the holder's, which must stay as built. Each test disposes of
 * its own host.
 */
using System.Numerics;

namespace Wispwatch.Platform.Tests.Engine;

public class ClothTests
{
    /// <summary>A 1 × 2 m sheet hanging from y = 0 down to y = −2, with a cloth.</summary>
    private static (EngineTestHost, SceneObject Sheet, Cloth Cloth) Scene()
    {
        SceneObject? sheet = null;
        var host = EngineTestHost.Run((root, _) =>
        {
            sheet = root.CreateChild("Cloth_Cape");
            // Vertices 0 and 1 are the top edge, 2 and 3 the lower one. The checks rely on this
            // order: 0 must stay pinned while 3 swings.
            var mesh = new Mesh([new(0, 0, 0), new(1, 0, 0), new(1, -2, 0), new(0, -2, 0)], [0, 1, 2, 0, 2, 3]);
            sheet.AddComponent(new MeshHolder { Mesh = mesh });
            sheet.AddComponent<MeshRenderer>();
            sheet.AddComponent(new Cloth { Damping = 0.2f, WorldVelocityScale = 0.5f, WorldAccelerationScale = 1f });
        });
        return (host, sheet!, sheet!.GetComponent<Cloth>()!);
    }

    private static void Walk(EngineTestHost host, SceneObject o, float seconds, float speed)
    {
        for (float t = 0; t < seconds; t += EngineTestHost.Step)
        {
            // The object moves before the frame runs, so that frame already sees the step: at 3
            // m/s it is 0.05 m.
            o.Transform.Position += new Vector3(speed * EngineTestHost.Step, 0, 0);
            host.Frame();
        }
    }

    [Fact]
    public void Moving_the_object_swings_the_lower_edge_back_and_keeps_the_top_in_place()
    {
        var (host, sheet, cloth) = Scene();
        using var _ = host;
        Walk(host, sheet, 0.3f, 3f);
        Assert.True(cloth.Displacement.X < -0.01f, $"the cloth should trail behind, offset {cloth.Displacement}");
        var drawn = sheet.GetComponent<MeshRenderer>()!.DrawMesh!;
        Assert.Same(cloth.DeformedMesh, drawn);
        Assert.Equal(new Vector3(0, 0, 0), drawn.Positions[0]);
        Assert.True(drawn.Positions[3].X < -0.01f);
        Assert.Equal(0f, sheet.GetComponent<MeshHolder>()!.Mesh!.Positions[3].X);
    }

    [Fact]
    public void Damping_one_freezes_the_cloth_until_its_settings_come_back()
    {
        var (host, sheet, cloth) = Scene();
        using var _ = host;
        Walk(host, sheet, 0.2f, 3f);
        // Pause the way the spirit model does: save, zero the scales, damping 1.
        var saved = (cloth.Damping, cloth.WorldVelocityScale, cloth.WorldAccelerationScale);
        cloth.WorldVelocityScale = 0; cloth.WorldAccelerationScale = 0; cloth.Damping = 1f;
        var frozen = cloth.Displacement;
        Walk(host, sheet, 0.5f, -4f);
        // Half a second at −4 m/s carries the sheet about 2 m the other way, yet the offset must
        // be exactly the same.
        Assert.Equal(frozen, cloth.Displacement);

        (cloth.Damping, cloth.WorldVelocityScale, cloth.WorldAccelerationScale) = saved;
        host.RunFor(2f);
        Assert.True(cloth.Displacement.Length() < frozen.Length(), "released cloth settles back towards rest");
    }

    [Fact]
    public void A_disabled_cloth_rests_and_its_renderer_draws_the_plain_mesh()
    {
        var (host, sheet, cloth) = Scene();
        using var _ = host;
        Walk(host, sheet, 0.2f, 3f);
        cloth.Enabled = false;
        // No frame runs between disabling and this check, so the offset has to clear at once.
        Assert.Equal(Vector3.Zero, cloth.Displacement);
        Assert.Same(sheet.GetComponent<MeshHolder>()!.Mesh, sheet.GetComponent<MeshRenderer>()!.DrawMesh);
        Walk(host, sheet, 0.2f, 3f);
        Assert.Equal(Vector3.Zero, cloth.Displacement);
        // Damping is capped at 1: setting 1.5 reads back as 1.
        Assert.Equal(1f, new Cloth { Damping = 1.5f }.Damping);
    }
}
