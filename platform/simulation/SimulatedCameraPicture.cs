namespace Wispwatch.Platform;

/// <summary>
/// A live picture of a simulated camera. Until the first picture arrives (the frame after <see cref="Play"/>) it is
/// 16×16, as phone cameras report before they deliver; then it has the size the camera chose for the request (see
/// <see cref="SimulatedCameraService.PictureSize"/>). It renders at most at the requested rate (default 30 per second),
/// and at once when the camera's source changes, as a phone's picture follows what is in front of it.
/// </summary>
public sealed class SimulatedCameraPicture : ICameraPicture
{
    private readonly SimulatedCameraService _service;
    private readonly CameraDevice _device;
    private readonly int _width, _height;
    private readonly double _interval;
    private double _nextAt;
    private bool _paused;
    private ICameraPictureSource? _drawnFrom;

    internal SimulatedCameraPicture(SimulatedCameraService service, CameraDevice device, int width, int height, int fps)
    {
        _service = service;
        _device = device;
        (_width, _height) = SimulatedCameraService.PictureSize(width, height, service.SmallestMode);
        _interval = 1.0 / (fps > 0 ? fps : 30);
        Texture = new Texture(16, 16, device.Name);
    }

    /// <inheritdoc />
    public string DeviceName => _device.Name;
    /// <inheritdoc />
    public bool IsPlaying { get; private set; }
    /// <inheritdoc />
    public int Width => Texture.Width;
    /// <inheritdoc />
    public int Height => Texture.Height;
    /// <inheritdoc />
    public int VideoRotationAngle => _service.RotationAngle;
    /// <inheritdoc />
    public bool VideoVerticallyMirrored => _service.VerticallyMirrored;
    /// <inheritdoc />
    public int FrameCount { get; private set; }
    /// <inheritdoc />
    public Texture Texture { get; }

    /// <inheritdoc />
    public void Play()
    {
        IsPlaying = true;
        _paused = false;
        _service.Started(this);
    }

    /// <inheritdoc />
    public void Pause() => _paused = true;

    /// <inheritdoc />
    public void Stop()
    {
        IsPlaying = false;
        _paused = false;
        _service.Stopped(this);
    }

    /// <inheritdoc />
    public byte[] GetPixels32()
    {
        var dst = new byte[Texture.Pixels.Length];
        GetPixels32(dst);
        return dst;
    }

    /// <inheritdoc />
    public void GetPixels32(byte[] destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        // Rows bottom to top, as the phone delivers them.
        int w = Texture.Width, h = Texture.Height;
        var src = Texture.Pixels;
        if (destination.Length < src.Length)
            throw new ArgumentException($"{destination.Length} bytes cannot hold a {w} × {h} RGBA picture", nameof(destination));
        for (int y = 0; y < h; y++) Buffer.BlockCopy(src, (h - 1 - y) * w * 4, destination, y * w * 4, w * 4);
    }

    internal void Advance()
    {
        if (!IsPlaying || _paused || !_service.PermissionGranted) return;
        var view = _service.ViewFor(_device, _width, _height);
        var source = _service.Source;
        if (view.Time + 1e-9 < _nextAt && FrameCount > 0 && ReferenceEquals(source, _drawnFrom)) return;
        // Keep the rate's fractions (25 per second from a 60 Hz clock is not every third frame), but never catch up in a
        // burst after a stall.
        _nextAt = _nextAt + _interval < view.Time ? view.Time + _interval : _nextAt + _interval;
        if (Texture.Width != _width || Texture.Height != _height) Texture.SetPixels(_width, _height, new byte[_width * _height * 4]);
        source.Render(view, Texture);
        _drawnFrom = source;
        FrameCount++;
    }
}
