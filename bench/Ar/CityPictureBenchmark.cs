using BenchmarkDotNet.Attributes;
using Wispwatch.City;
using Wispwatch.Platform;

namespace Wispwatch.Bench.Ar;

/// <summary>
/// The simulated camera's picture of the city drawn on the processor (the headless host's drawer), from Market Square
/// looking east along the street: one picture per call, into a kept texture.
/// </summary>
[MemoryDiagnoser]
public class CityPictureBenchmark
{
    private ScenePictureSource _city = null!;
    private Texture _picture = null!;
    private CameraView _view;

    [Params("540x960", "1280x720")]
    public string Size { get; set; } = "540x960";

    [GlobalSetup]
    public void Setup()
    {
        _city = CityCamera.Create(CityModel.OpenDefault());
        var parts = Size.Split('x');
        _picture = new Texture(int.Parse(parts[0]), int.Parse(parts[1]));
        var device = new CameraDevice("back (wide-angle)", false, "WideAngle", 5.6f, 4.2f, [4.25f]);
        _view = new CameraView(device, 54.10532375, -2.55924835, 1.7f, new PhoneAttitude(90, 90, 0), 52.6f, 0);
        _city.Render(_view, _picture);
    }

    [Benchmark]
    public void Picture() => _city.Render(_view, _picture);
}
