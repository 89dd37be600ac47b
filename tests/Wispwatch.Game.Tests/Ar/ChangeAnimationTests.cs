/*
 * Checks how ChangeAnimation drives the parts of a model: AttachTo puts it on a scene object, and
 * its calls then pause cloth, switch cloth, renderers and halo on or off, and start or change the
 * animation. ModelWithCloths builds small models with known cloth settings for the pause and clone
 * tests, a bare model covers absent parts, and a shipped spirit covers the parts together. Cloth
 * settings are compared as tuples of damping, velocity scale and acceleration scale.
 */
using Wispwatch.Game.Tests.Support;
using Wispwatch.Platform;

namespace Wispwatch.Game.Tests.Ar;

public sealed class ChangeAnimationTests
{
    private static (ChangeAnimation Handle, Cloth[] Cloths) ModelWithCloths(params (float Damping, float Velocity, float Acceleration)[] settings)
    {
        var model = new SceneObject("Spirit");
        // ToArray makes the lazy Select run here, before AttachTo. Without it the children would
        // not exist when the handle is attached, and each later enumeration would add new ones.
        var cloths = settings.Select((s, i) =>
        {
            var part = model.CreateChild("Cloth" + i);
            part.AddComponent<MeshRenderer>();
            var cloth = part.AddComponent<Cloth>();
            cloth.Damping = s.Damping;
            cloth.WorldVelocityScale = s.Velocity;
            cloth.WorldAccelerationScale = s.Acceleration;
            return cloth;
        }).ToArray();
        return (ChangeAnimation.AttachTo(model), cloths);
    }

    [Fact]
    public void Pausing_twice_then_unpausing_once_gives_every_cloth_the_settings_it_had_before_the_first_pause()
    {
        var (handle, cloths) = ModelWithCloths((0.2f, 0.5f, 1f), (0.7f, 0.3f, 0.4f));

        handle.pauseCloth();
        Assert.All(cloths, c => Assert.Equal((1f, 0f, 0f), (c.Damping, c.WorldVelocityScale, c.WorldAccelerationScale)));
        // The cloths now hold the paused values (1, 0, 0). If this second pause saved those,
        // unpausing would bring them back instead of (0.2, 0.5, 1).
        handle.pauseCloth();
        handle.unpauseCloth();

        Assert.Equal((0.2f, 0.5f, 1f), (cloths[0].Damping, cloths[0].WorldVelocityScale, cloths[0].WorldAccelerationScale));
        Assert.Equal((0.7f, 0.3f, 0.4f), (cloths[1].Damping, cloths[1].WorldVelocityScale, cloths[1].WorldAccelerationScale));
    }

    [Fact]
    public void Unpausing_leaves_running_cloths_alone_and_before_any_pause_changes_nothing()
    {
        var (handle, cloths) = ModelWithCloths((0.2f, 0.5f, 1f), (0.6f, 0.1f, 0.2f));
        handle.unpauseCloth();
        Assert.Equal(0.2f, cloths[0].Damping);

        handle.pauseCloth();
        cloths[1].Damping = 0.9f; // taken off pause by someone else: keeps what it was given
        handle.unpauseCloth();

        Assert.Equal((0.2f, 0.5f, 1f), (cloths[0].Damping, cloths[0].WorldVelocityScale, cloths[0].WorldAccelerationScale));
        // With damping at 0.9 instead of the paused 1, unpausing skips the whole cloth: its scales
        // stay at the 0 the pause gave them and do not return to 0.1 and 0.2.
        Assert.Equal((0.9f, 0f, 0f), (cloths[1].Damping, cloths[1].WorldVelocityScale, cloths[1].WorldAccelerationScale));
    }

    [Fact]
    public void A_model_without_cloth_or_halo_can_be_paused_hidden_and_shown()
    {
        var model = new SceneObject("Plain");
        var renderer = model.CreateChild("Body").AddComponent<MeshRenderer>();
        var handle = ChangeAnimation.AttachTo(model);

        handle.pauseCloth();
        handle.unpauseCloth();
        Assert.Empty(handle.clothDamping!);
        handle.hideObject();
        Assert.False(handle.isVisible);
        Assert.False(renderer.Enabled);
        handle.showObject();
        Assert.True(handle.isVisible);
        Assert.True(renderer.Enabled);
    }

    [Fact]
    public void The_shipped_spirit_gets_its_animator_cloth_meshes_and_halo_and_switches_them_together()
    {
        var loader = new ResourceLoader(new FolderResourceStore(Repository.Resources), new MemoryDebugLog());
        var model = loader.LoadModel("TargetPrefabs/Wisp1")!.Clone();

        var handle = ChangeAnimation.AttachTo(model);

        Assert.Same(handle, ChangeAnimation.AttachTo(model));
        var animator = Assert.Single(handle.AninmatedObjects);
        // Assert.All passes on an empty collection, so these two checks keep the later ones on
        // cloths and renderers from passing without testing anything.
        Assert.NotEmpty(handle.ClothObjects);
        Assert.NotEmpty(handle.Objects);
        Assert.IsType<Glow>(handle.halo);

        handle.startAnimation();
        Assert.Equal(ChangeAnimation.MovingState, animator.CurrentStateName);
        handle.changeAnimation(ChangeAnimation.RestrainedState);
        Assert.Equal(ChangeAnimation.RestrainedState, animator.NextStateName);

        handle.hideObject();
        Assert.False(handle.halo!.Enabled);
        Assert.All(handle.Objects, r => Assert.False(r.Enabled));
        handle.stopCloth();
        Assert.All(handle.ClothObjects, c => Assert.False(c.Enabled));
        handle.startCloth();
        Assert.All(handle.ClothObjects, c => Assert.True(c.Enabled));
    }

    [Fact]
    public void A_clone_of_a_handled_model_drives_its_own_parts()
    {
        var (handle, _) = ModelWithCloths((0.2f, 0.5f, 1f));
        // The clone's handle must refer to the clone's cloths. If it kept the source's references,
        // pausing the copy would raise the damping of the first model from 0.2 to 1.
        var copy = handle.SceneObject.Clone().GetComponent<ChangeAnimation>()!;

        copy.pauseCloth();

        Assert.Equal(0.2f, handle.ClothObjects[0].Damping);
        Assert.Equal(1f, copy.ClothObjects[0].Damping);
        Assert.Same(copy.SceneObject, copy.ClothObjects[0].SceneObject.Parent);
    }
}
