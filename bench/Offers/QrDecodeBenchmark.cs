using BenchmarkDotNet.Attributes;
using Wispwatch.Platform;

namespace Wispwatch.Bench.Offers;

/// <summary>
/// One attempt of the offers screen's worker on a 720 × 1280 camera picture (what the rear camera films for a 540 × 960
/// phone asking for half its screen): find the QR code with the reader the worker keeps, then decrypt it and find its
/// area. Goal: at most 30 ms (median) for a picture holding a poster.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class QrDecodeBenchmark
{
    private const int Width = 720, Height = 1280;
    private readonly IQrCodeReader _reader = new ZXingQrCodeReader();
    private byte[] _facing = [], _turned = [], _far = [], _wall = [];

    [GlobalSetup]
    public void Setup()
    {
        OfferFiles.UseShippedKey();
        var poster = OfferFiles.Poster("marketsquare");
        _facing = OfferFiles.CameraPicture(new PosterPictureSource(poster, 0.5f, 0f), Width, Height);
        _turned = OfferFiles.CameraPicture(new PosterPictureSource(poster, 0.6f, 30f), Width, Height);
        _far = OfferFiles.CameraPicture(new PosterPictureSource(poster, 1.2f, 0f), Width, Height);
        _wall = OfferFiles.CameraPicture(new PosterPictureSource(poster, 30f, 0f), Width, Height);
        foreach (var (name, picture) in new[] { ("facing", _facing), ("turned", _turned), ("far", _far) })
            if (_reader.Decode(picture, Width, Height) == null) throw new InvalidOperationException($"the {name} poster does not read");
    }

    [Benchmark(Baseline = true, Description = "poster facing, 0.5 m")]
    public string? PosterFacing() => Attempt(_facing);

    [Benchmark(Description = "poster turned 30°, 0.6 m")]
    public string? PosterTurned() => Attempt(_turned);

    [Benchmark(Description = "poster facing, 1.2 m")]
    public string? PosterFar() => Attempt(_far);

    [Benchmark(Description = "no code in view")]
    public string? NoCode() => Attempt(_wall);

    private string? Attempt(byte[] picture)
    {
        var text = _reader.Decode(picture, Width, Height);
        return text == null ? null : EntryModel.Decrypt(text);
    }
}
