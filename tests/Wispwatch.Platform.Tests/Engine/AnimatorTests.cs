/*
 * Checks how an Animator plays, loops and cross-fades states and fires their events, on a test
 * host whose time is moved on by RunFor. Spirit gives each test its own host and a clone of
 * TinyModel with a Pinged counter on it; the test must dispose the host. A test then starts a
 * state, runs an exact span and reads the pose or NormalisedTime, which counts in lengths of the
 * state and goes on past 1.
 */
using System.Numerics;

namespace Wispwatch.Platform.Tests.Engine;

public class AnimatorTests
{
    private sealed class Pinged : Component
    {
        public int Count;
        /// <summary>
        /// Nothing here calls this directly: animation events reach it by the name "Ping", so
        /// renaming it would still compile but break the event tests.
        /// </summary>
        private void Ping() => Count++;
    }

    private static (EngineTestHost Host, SceneObject Model) Spirit()
    {
        var resources = new MemoryResources();
        resources.Files[("TargetPrefabs/Tiny", ResourceKind.Model)] = TinyModel.Build();
        SceneObject? model = null;
        // The callback fills in model while the host starts, so it is set by the time Run returns.
        var host = EngineTestHost.Run((root, h) =>
        {
            model = h.Loader.LoadModel("TargetPrefabs/Tiny")!.Clone(root);
            model.AddComponent<Pinged>();
        }, resources);
        return (host, model!);
    }

    [Fact]
    public void The_default_state_starts_on_its_own_and_time_advances_with_frames_and_loops()
    {
        var (host, model) = Spirit();
        using var _ = host;
        var animator = model.GetComponent<Animator>()!;
        var arm = model.Find("Body/Arm")!;
        Assert.Equal("Moving", animator.CurrentStateName);
        // Playing the state anew puts its time at 0, so frames already run during start-up do not
        // shift the numbers below.
        animator.Play("Moving");
        host.RunFor(0.5f);
        Assert.Equal(0.5f, animator.NormalisedTime, 1e-3f);
        // The arm rises from y 1 to y 2 in the one second of Moving. After 1.25 rounds only the
        // fraction 0.25 sets the pose, giving 1.25, while NormalisedTime keeps the whole rounds.
        Assert.Equal(1.5f, arm.Transform.LocalPosition.Y, 1e-3f);
        host.RunFor(0.75f);
        Assert.Equal(1.25f, animator.NormalisedTime, 1e-3f);
        Assert.Equal(1.25f, arm.Transform.LocalPosition.Y, 1e-3f);

        animator.Speed = 2f;
        host.RunFor(0.25f);
        // A quarter second at double speed adds 0.5 to the 1.25 reached before.
        Assert.Equal(1.75f, animator.NormalisedTime, 1e-3f);
    }

    [Fact]
    public void A_cross_fade_lasts_its_fraction_of_the_current_state_and_blends_the_poses()
    {
        var (host, model) = Spirit();
        using var _ = host;
        var animator = model.GetComponent<Animator>()!;
        var arm = model.Find("Body/Arm")!;
        animator.Play("Moving", 0.5f);         // arm at y 1.5, not turned
        animator.CrossFade("Restrained", 0.5f); // half of Moving's 1 s: 0.5 s
        Assert.True(animator.IsInTransition);
        Assert.Equal("Restrained", animator.NextStateName);

        host.RunFor(0.25f);
        Assert.True(animator.IsInTransition);
        Assert.Equal(0.5f, animator.TransitionProgress, 1e-2f);
        // Moving is at 0.75 (y 1.75); Restrained keys no position, so its pose is the rest position (y 1): halfway is 1.375.
        Assert.Equal(1.375f, arm.Transform.LocalPosition.Y, 1e-2f);
        // Restrained at 0.25 s of 2 s is 11.25° of its 90°; blended halfway with Moving's rest rotation: 5.625°.
        Assert.Equal(5.625f, Rotations.Angle(Quaternion.Identity, arm.Transform.LocalRotation), 1e-1f);

        host.RunFor(0.25f);
        // The state faded in has been running since the fade began and keeps that time; it does
        // not start again at 0.
        Assert.False(animator.IsInTransition);
        Assert.Equal("Restrained", animator.CurrentStateName);
        Assert.Equal(0.25f, animator.NormalisedTime, 1e-2f); // 0.5 s of 2 s
        Assert.Equal(1f, arm.Transform.LocalPosition.Y, 1e-3f);
    }

    [Fact]
    public void Fading_into_the_playing_state_changes_nothing_and_unknown_states_are_reported()
    {
        var (host, model) = Spirit();
        using var _ = host;
        var animator = model.GetComponent<Animator>()!;
        host.RunFor(0.5f);
        float before = animator.NormalisedTime;
        animator.CrossFade("Moving", 0.1f);
        Assert.False(animator.IsInTransition);
        // Compared without a tolerance, since even a tiny step would mean that the fade had
        // touched the playing state.
        Assert.Equal(before, animator.NormalisedTime);

        // An unknown name must neither throw nor stop the current state; the log is where the
        // mistake shows.
        animator.CrossFade("Dancing", 0.1f);
        animator.Play("Dancing");
        Assert.Equal("Moving", animator.CurrentStateName);
        Assert.Contains(host.MemoryLog.Lines, l => l.Contains("\"Dancing\""));
    }

    [Fact]
    public void A_state_that_does_not_loop_holds_its_end_and_fires_its_event_once()
    {
        var (host, model) = Spirit();
        using var _ = host;
        var animator = model.GetComponent<Animator>()!;
        var body = model.Find("Body")!;
        animator.Play("Captured");
        host.RunFor(2f);
        Assert.Equal(new Vector3(2f), body.Transform.LocalScale);
        Assert.Equal(1, model.GetComponent<Pinged>()!.Count);
        // Two seconds make 4 lengths, so Captured lasts half a second. The time goes on counting
        // while the pose holds at the end, and the event must not fire again.
        Assert.Equal(4f, animator.NormalisedTime, 1e-2f);
    }

    [Fact]
    public void Events_of_a_looping_state_fire_once_per_round()
    {
        var (host, model) = Spirit();
        using var _ = host;
        var animator = model.GetComponent<Animator>()!;
        var arm = new AnimationChannel([0], AnimatedProperty.Position, [0f, 1f], [Vector4.Zero, Vector4.UnitY]);
        // The second event sits on the seam between two rounds, where it could easily be lost or
        // fired twice.
        animator.AddState(new AnimationClip("Bob", [arm], loop: true, events: [new AnimationEvent(0.5f, "Ping"), new AnimationEvent(1f, "Ping")]));
        animator.Play("Bob");
        // Stopping at 2.25 keeps clear of the seam at 2 and of the next event at 2.5, so small
        // rounding in the frame steps cannot change the count.
        host.RunFor(2.25f); // rounds start at 0, 1 and 2 (the event at the end counts as the next start); halfway at 0.5 and 1.5
        Assert.Equal(5, model.GetComponent<Pinged>()!.Count);
    }

    [Fact]
    public void Nothing_moves_while_the_app_is_paused()
    {
        var (host, model) = Spirit();
        using var _ = host;
        var animator = model.GetComponent<Animator>()!;
        animator.Play("Moving");
        host.SetPaused(true);
        host.RunFor(0.5f);
        // Exactly 0: frames run while paused must add nothing, and the time lost is not made up
        // after resuming.
        Assert.Equal(0f, animator.NormalisedTime);
        host.SetPaused(false);
        host.RunFor(0.5f);
        Assert.Equal(0.5f, animator.NormalisedTime, 1e-3f);
    }
}
