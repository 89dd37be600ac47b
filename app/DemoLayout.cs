using System.Numerics;
using Wispwatch.Platform;

namespace Wispwatch.App;

/// <summary>A small screen that shows the platform at work (open it with --FirstScreen Demo).</summary>
internal static class DemoLayout
{
    public const string ScreenName = "Demo";

    public static void Build(SceneObject root, EngineHost host, Uri? dateServiceBaseAddress)
    {
        var cameraObject = root.CreateChild("Main Camera");
        cameraObject.Tag = Camera.MainTag;
        // Looking down past the model, so it shows above the middle, between the header and the controls.
        cameraObject.Transform.LocalPosition = new Vector3(0, 2.2f, -5.5f);
        cameraObject.Transform.LocalRotation = Rotations.LookRotation(new Vector3(0, -0.3f, 1f), Vector3.UnitY);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50;
        camera.ClearMode = CameraClearMode.Sky;

        var sun = root.CreateChild("Sun");
        sun.Transform.LocalRotation = Rotations.LookRotation(new Vector3(-0.4f, -1f, 0.6f), Vector3.UnitY);
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.9f;

        var ground = root.CreateChild("Ground");
        ground.Transform.LocalPosition = new Vector3(0, -0.05f, 0);
        ground.AddComponent<MeshHolder>().Mesh = DemoShapes.Box(new Vector3(6f, 0.05f, 6f), "ground");
        ground.AddComponent<MeshRenderer>().Material = new Material("grass") { BaseColour = new Vector4(0.42f, 0.62f, 0.36f, 1f) };

        var model = DemoModel.Place(root, host);
        model.Transform.LocalPosition = new Vector3(0, 0.6f, 0);

        var ring = root.CreateChild("Ring").AddComponent<LineRenderer>();
        ring.Loop = true;
        ring.Width = 0.06f;
        ring.Colour = new Vector4(1f, 0.55f, 0.1f, 1f);
        ring.SetPoints(Enumerable.Range(0, 48).Select(i => new Vector3(MathF.Cos(i * MathF.Tau / 48) * 1.4f, 0.03f, MathF.Sin(i * MathF.Tau / 48) * 1.4f)));

        // A wisp's trail across the sky: thin where it starts on the left, wide where it ends, with a round bend on the right
        // where it dives towards the ground.
        var trail = root.CreateChild("Trail").AddComponent<LineRenderer>();
        trail.StartWidth = 0.05f;
        trail.EndWidth = 0.45f;
        trail.CornerVertices = 6;
        trail.Colour = new Vector4(0.98f, 0.93f, 0.55f, 1f);
        trail.SetPoints([new Vector3(-3f, 1.75f, 3f), new Vector3(1.5f, 1.75f, 3f), new Vector3(2.1f, 1.0f, 3f)]);

        DemoSky.Set(host.Rendering, night: false);
        DemoInterface.Build(root, host, light, dateServiceBaseAddress);
    }
}
