using System.Numerics;
using Wispwatch.Platform;

namespace Wispwatch.App;

/// <summary>
/// A check of the world frame on screen: from a camera at the origin looking along +z, a red box lies along +x (it must
/// show on the right), a green one along +y (above), a blue one along +z (straight ahead), and a yellow one behind the
/// camera (never seen).
/// </summary>
internal static class AxesLayout
{
    public const string ScreenName = "Axes";

    public static void Build(SceneObject root, EngineHost host)
    {
        var cameraObject = root.CreateChild("Main Camera");
        cameraObject.Tag = Camera.MainTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60;
        camera.ClearColour = new Vector4(0.1f, 0.1f, 0.12f, 1f);
        Box(root, "PlusX", new Vector3(1.3f, 0, 6), new Vector4(1, 0, 0, 1));
        Box(root, "PlusY", new Vector3(0, 2.2f, 6), new Vector4(0, 1, 0, 1));
        Box(root, "PlusZ", new Vector3(0, 0, 6), new Vector4(0, 0, 1, 1));
        Box(root, "MinusZ", new Vector3(0, 0, -6), new Vector4(1, 1, 0, 1));
    }

    private static void Box(SceneObject root, string name, Vector3 at, Vector4 colour)
    {
        var o = root.CreateChild(name);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshHolder>().Mesh = DemoShapes.Box(new Vector3(0.5f), name);
        // Unlit, so the probe sees the pure colour whatever the light.
        o.AddComponent<MeshRenderer>().Material = new Material(name) { BaseColour = colour, Unlit = true };
    }
}
