using System.Numerics;
using System.Runtime.InteropServices;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// A small world that draws each variant of a shader collection once: a triangle per surface variant with a material
/// that asks for it, a line, a glow, and a camera that clears to the sky when the collection draws one. Drawn off
/// screen into a tiny picture and finished, it makes the driver compile and link every program and state the variants
/// need, so the first frame that uses them does not.
/// </summary>
internal static partial class ShaderWarmUp
{
    /// <summary>Side of the picture the variants are drawn into, pixels.</summary>
    public const int PictureSize = 16;

    /// <summary>The world of <paramref name="shaders"/> and the camera that draws all of it.</summary>
    public static (SceneObject World, Camera Camera) Build(ShaderCollection shaders)
    {
        var world = new SceneObject("Shader warm-up " + shaders.Name);
        var camera = world.CreateChild("Camera").AddComponent<Camera>();
        camera.Target = new RenderTarget(PictureSize, PictureSize, "shader warm-up");
        camera.ClearMode = CameraClearMode.SolidColour;
        world.CreateChild("Light").AddComponent<Light>();
        int i = 0;
        foreach (var v in shaders.Variants)
        {
            var at = new Vector3(0.1f * (i++ - shaders.Variants.Count / 2f), 0, 2);
            switch (v.Pass)
            {
                case ShaderPass.Sky:
                    camera.ClearMode = CameraClearMode.Sky;
                    break;
                case ShaderPass.Line:
                    var line = world.CreateChild("Line").AddComponent<LineRenderer>();
                    line.SetPoints([at, at + new Vector3(0, 0.1f, 0)]);
                    line.Width = 0.02f;
                    break;
                case ShaderPass.Glow:
                    var glow = world.CreateChild("Glow");
                    glow.Transform.Position = at;
                    glow.AddComponent<Glow>().Radius = 0.1f;
                    break;
                default:
                    var surface = world.CreateChild(v.ToString());
                    surface.Transform.Position = at;
                    surface.AddComponent<MeshHolder>().Mesh = new Mesh([new(-0.05f, -0.05f, 0), new(0, 0.05f, 0), new(0.05f, -0.05f, 0)], [0, 1, 2], "warm-up");
                    surface.AddComponent<MeshRenderer>().Material = MaterialOf(v);
                    break;
            }
        }
        return (world, camera);
    }

    private static Material MaterialOf(ShaderVariant v) => new("warm-up " + v)
    {
        Transparency = v.Pass switch { ShaderPass.LitBlended => MaterialTransparency.Blend, ShaderPass.LitCutout => MaterialTransparency.Cutout, _ => MaterialTransparency.Opaque },
        BaseColour = v.Pass == ShaderPass.LitBlended ? new Vector4(1, 1, 1, 0.5f) : Vector4.One,
        Unlit = v.Pass == ShaderPass.Unlit,
        DepthOnly = v.Pass == ShaderPass.DepthOnly,
        DoubleSided = v.DoubleSided,
    };

    /// <summary>Waits until the GPU has done everything asked of it, so the driver's compiling happens now.</summary>
    public static void Finish() => GlFinish();

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();
}
