/*
 * Checks that colliders report the start and end of an overlap to listeners on both objects. Scene
 * sets a unit box at the origin and a sphere of radius 0.5 at x = 5, each beside a Recorder that
 * logs what it hears. The tests then move, turn or disable the box, run frames so the engine can
 * compare shapes, and read the logs.
 */
using System.Numerics;

namespace Wispwatch.Platform.Tests.Engine;

public class CollisionTests
{
    /// <summary>
    /// Keeps events in the order they arrive, so comparing the whole list also catches repeats and
    /// wrong order.
    /// </summary>
    private sealed class Recorder : Component, ICollisionListener
    {
        public List<string> Events { get; } = new();
        public void OnCollisionEnter(Collider other) => Events.Add("enter " + other.Name);
        public void OnCollisionExit(Collider other) => Events.Add("exit " + other.Name);
    }

    private static (EngineTestHost, SceneObject Spirit, SceneObject Bottle) Scene()
    {
        SceneObject? spirit = null, bottle = null;
        var host = EngineTestHost.Run((root, _) =>
        {
            spirit = root.CreateChild("TargetObject");
            spirit.AddComponent(new BoxCollider { Size = new Vector3(1) });
            spirit.AddComponent<Recorder>();
            bottle = root.CreateChild("Bottle");
            bottle.Transform.Position = new Vector3(5, 0, 0);
            bottle.AddComponent(new SphereCollider { Radius = 0.5f });
            bottle.AddComponent<Recorder>();
        });
        return (host, spirit!, bottle!);
    }

    [Fact]
    public void Both_objects_hear_of_an_overlap_once_when_it_begins_and_once_when_it_ends()
    {
        var (host, spirit, bottle) = Scene();
        using var _ = host;
        host.RunFor(0.1f);
        Assert.Empty(spirit.GetComponent<Recorder>()!.Events);

        // The box now reaches x = 4.7 and the sphere starts at 4.5, so they overlap by 0.2. The
        // overlap lasts about 30 frames but may be reported only once.
        spirit.Transform.Position = new Vector3(4.2f, 0, 0);
        host.RunFor(0.5f);
        Assert.Equal(["enter Bottle"], spirit.GetComponent<Recorder>()!.Events);
        Assert.Equal(["enter TargetObject"], bottle.GetComponent<Recorder>()!.Events);

        spirit.Transform.Position = Vector3.Zero;
        host.RunFor(0.5f);
        Assert.Equal(["enter Bottle", "exit Bottle"], spirit.GetComponent<Recorder>()!.Events);
        Assert.Equal(["enter TargetObject", "exit TargetObject"], bottle.GetComponent<Recorder>()!.Events);
    }

    [Fact]
    public void Disabling_a_collider_ends_its_overlaps_and_turned_boxes_overlap_by_their_true_shape()
    {
        var (host, spirit, bottle) = Scene();
        using var _ = host;
        spirit.Transform.Position = new Vector3(5, 0, 0);
        host.Frame();
        spirit.GetComponent<BoxCollider>()!.Enabled = false;
        host.Frame();
        Assert.Equal(["enter Bottle", "exit Bottle"], spirit.GetComponent<Recorder>()!.Events);

        // A sphere of radius 0.5 at 1.2 along x from a unit box: apart when the box is square to x, touching when turned 45°.
        spirit.GetComponent<BoxCollider>()!.Enabled = true;
        // Moved before the next frame, so the re-enabled box is not seen overlapping at its old
        // place. Its face is at 4.3, 0.2 short of the sphere.
        spirit.Transform.Position = new Vector3(3.8f, 0, 0);
        host.Frame();
        Assert.Equal(2, spirit.GetComponent<Recorder>()!.Events.Count);
        // Turned, the box points an edge along x and reaches 3.8 + 0.707 = 4.507, just past 4.5.
        spirit.Transform.Rotation = Rotations.Euler(0, 45, 0);
        host.Frame();
        Assert.Equal("enter Bottle", spirit.GetComponent<Recorder>()!.Events[^1]);
    }
}
