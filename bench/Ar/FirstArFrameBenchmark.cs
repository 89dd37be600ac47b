using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Wispwatch.Platform;
using Wispwatch.Platform.Desktop;

namespace Wispwatch.Bench.Ar;

/// <summary>
/// The first frame of the AR view's 3D drawing by the window's GPU renderer, from a renderer that has drawn nothing yet:
/// with <see cref="WarmedUp"/> the view's shader collection was warmed up before it (as the screen does when it starts),
/// without it the frame meets every program state for the first time. The scene is the shipped Market Square in steady
/// state (the spirit in view, decorations and occlusion blocks); each iteration is one first frame, finished on the GPU.
/// The driver's shader cache on disk is switched off, as on a phone's first start. Needs a display (run under xvfb-run).
/// </summary>
[InvocationCount(1)]
[IterationCount(15)]
[WarmupCount(1)]
public class FirstArFrameBenchmark
{
    private const int Width = 540, Height = 960;
    private ArFrameBenchmark _ar = null!;
    private TextureCache? _textures;
    private SceneRenderer? _renderer;
    private RenderTexture2D _surface;

    /// <summary>Whether the view's shaders were warmed up before its first frame.</summary>
    [Params(false, true)]
    public bool WarmedUp { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("the first AR frame benchmark needs a display: run it under xvfb-run");
        Environment.SetEnvironmentVariable("MESA_SHADER_CACHE_DISABLE", "true");
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 240, "first AR frame benchmark");
        _surface = Raylib.LoadRenderTexture(Width, Height);
        _ar = new ArFrameBenchmark();
        _ar.Setup();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Dispose();
        Raylib.UnloadRenderTexture(_surface);
        _ar.Cleanup();
        Raylib.CloseWindow();
    }

    [IterationSetup]
    public void FreshRenderer()
    {
        Dispose();
        _textures = new TextureCache();
        _renderer = new SceneRenderer(_textures);
        if (WarmedUp) _renderer.WarmUp(Shaders(), _ar.Host.Rendering);
        ShaderWarmUp.Finish();
    }

    [Benchmark]
    public void FirstFrame()
    {
        Raylib.BeginTextureMode(_surface);
        _renderer!.DrawScreenCameras(_ar.Host.Screen, Width, Height);
        Raylib.EndTextureMode();
        ShaderWarmUp.Finish();
    }

    // A collection of the screen's own, not yet warmed up: each iteration starts from a cold renderer.
    private ShaderCollection Shaders()
    {
        var screens = _ar.Host.Screen.Root.GetComponentsInChildren<UiLayout>().Single().shaders!;
        return new ShaderCollection(screens.Name, screens.Variants);
    }

    private void Dispose()
    {
        _renderer?.Dispose();
        _textures?.Dispose();
        _renderer = null;
        _textures = null;
    }
}
