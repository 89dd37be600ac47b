using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Wispwatch.City;
using Wispwatch.Platform;
using Wispwatch.Platform.Desktop;

namespace Wispwatch.Bench.Ar;

/// <summary>
/// The simulated camera's picture of the city drawn by the window's GPU renderer, as the desktop edition makes it:
/// <see cref="Submit"/> is the main thread's share (the picture is then shown from the GPU as it is, with no copy);
/// <see cref="SubmitAndFinish"/> waits until the GPU has finished it; <see cref="SubmitAndReadBack"/> also copies it
/// into the texture's pixels, as a picture reader asking for them does. Needs a display (run under xvfb-run).
/// </summary>
public class GpuCityPictureBenchmark
{
    private TextureCache _textures = null!;
    private SceneRenderer _renderer = null!;
    private ScenePictureSource _city = null!;
    private Texture _picture = null!;
    private CameraView _view;

    [Params("540x540", "1280x720")]
    public string Size { get; set; } = "540x540";

    /// <summary>Whether the OpenGL driver works on a thread of its own, as the window asks it to by default.</summary>
    [Params(true, false)]
    public bool DriverThread { get; set; } = true;

    private sealed class Drawer(SceneRenderer renderer) : ISceneDrawer
    {
        public void Draw(SceneObject world, Camera camera, RenderSettings settings) => renderer.DrawWorld(world, camera, settings);
    }

    [DllImport("libGL.so.1")]
    internal static extern void glFinish();

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("the GPU picture benchmark needs a display: run it under xvfb-run");
        GlDriverThread.Request(DriverThread);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 240, "city picture benchmark");
        _textures = new TextureCache();
        _renderer = new SceneRenderer(_textures);
        _city = CityCamera.Create(CityModel.OpenDefault(), new Drawer(_renderer));
        var parts = Size.Split('x');
        _picture = new Texture(int.Parse(parts[0]), int.Parse(parts[1]));
        var device = new CameraDevice("back (wide-angle)", false, "WideAngle", 5.6f, 4.2f, [4.25f]);
        _view = new CameraView(device, 54.10532375, -2.55924835, 1.7f, new PhoneAttitude(90, 90, 0), 52.6f, 0);
        _city.Render(_view, _picture);
        glFinish();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer.Dispose();
        _textures.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark(Baseline = true)]
    public void Submit() => _city.Render(_view, _picture);

    [Benchmark]
    public void SubmitAndFinish()
    {
        _city.Render(_view, _picture);
        glFinish();
    }

    [Benchmark]
    public byte SubmitAndReadBack()
    {
        _city.Render(_view, _picture);
        return _picture.Pixels[0];
    }
}

/// <summary>
/// The main thread's share of one city picture as the game pays it: submitted to a GPU that has finished the last one
/// (the camera asks for 30 pictures a second, the window runs at 60), so no earlier picture's drawing is waited for.
/// </summary>
[InvocationCount(1)]
[IterationCount(40)]
[WarmupCount(5)]
public class GpuCityPictureOnIdleGpuBenchmark
{
    private readonly GpuCityPictureBenchmark _inner = new();

    [Params("540x540", "1280x720")]
    public string Size { get => _inner.Size; set => _inner.Size = value; }

    [Params(true, false)]
    public bool DriverThread { get => _inner.DriverThread; set => _inner.DriverThread = value; }

    [GlobalSetup]
    public void Setup() => _inner.Setup();

    [GlobalCleanup]
    public void Cleanup() => _inner.Cleanup();

    [IterationSetup]
    public void Idle() => GpuCityPictureBenchmark.glFinish();

    [Benchmark]
    public void Submit() => _inner.Submit();
}
