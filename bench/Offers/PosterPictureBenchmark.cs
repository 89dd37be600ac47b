using BenchmarkDotNet.Attributes;
using Wispwatch.Platform;

namespace Wispwatch.Bench.Offers;

/// <summary>
/// The simulated camera's poster picture drawn once (what a frame costs while the phone turns in front of a poster):
/// at the 270 × 480 the offers screen asks for on a 540 × 960 phone, and at the 720 × 1280 the camera films.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PosterPictureBenchmark
{
    private PosterPictureSource _source = null!;
    private Texture _target = null!;
    private CameraView _view;
    private float _turn;

    [Params(270, 720)]
    public int Width { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        int height = Width * 16 / 9;
        _source = new PosterPictureSource(OfferFiles.Poster("marketsquare"), 0.8f, 10f, facing: PhoneAttitude.UprightFacingNorth);
        _target = new Texture(Width, height);
        _view = new CameraView(OfferFiles.BackCamera, 0, 0, 1.5f, PhoneAttitude.UprightFacingNorth,
            SimulatedCameraService.VerticalFieldOfView(OfferFiles.BackCamera, Width, height), 0);
    }

    [Benchmark(Description = "poster picture, phone turning")]
    public void Draw()
    {
        // A slightly different heading each time, so the picture is really drawn.
        _turn = _turn > 2 ? 0 : _turn + 0.01f;
        _source.Render(_view with { Attitude = new PhoneAttitude(_turn, 90, 0) }, _target);
    }
}
