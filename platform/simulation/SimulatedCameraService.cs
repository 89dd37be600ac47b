namespace Wispwatch.Platform;

/// <summary>
/// The simulated cameras: "back (wide-angle)", "back (telephoto)" and "front", in that order. Pictures come from
/// <see cref="Source"/>, which the simulator panel (or a test) picks; the camera permission must be granted for a picture
/// to play, as on a phone, and withdrawing it stops every open picture.
/// </summary>
public sealed class SimulatedCameraService : ICameraService
{
    /// <summary>The permission the cameras need.</summary>
    public const string Permission = PermissionNames.Camera;

    private readonly SimulatedPhone _phone;
    private readonly List<SimulatedCameraPicture> _open = new();
    private bool _wasGranted;

    internal SimulatedCameraService(SimulatedPhone phone)
    {
        _phone = phone;
        Devices =
        [
            new CameraDevice("back (wide-angle)", false, "WideAngle", 5.6f, 4.2f, [4.25f]),
            new CameraDevice("back (telephoto)", false, "Telephoto", 4.0f, 3.0f, [9.0f]),
            new CameraDevice("front", true, "WideAngle", 3.6f, 2.7f, [2.8f]),
        ];
    }

    /// <inheritdoc />
    public IReadOnlyList<CameraDevice> Devices { get; }

    /// <summary>Where pictures come from; a test pattern unless changed.</summary>
    public ICameraPictureSource Source { get; set; } = new TestPatternPictureSource();

    /// <summary>Clockwise rotation reported with every picture (0, 90, 180 or 270), to exercise the game's alignment.</summary>
    public int RotationAngle { get; set; }

    /// <summary>Whether pictures are reported as vertically mirrored.</summary>
    public bool VerticallyMirrored { get; set; }

    /// <summary>
    /// The cameras' smallest picture mode, pixels along its long and its short side: a phone's rear camera films
    /// 1280 × 720 and up whatever smaller size an app asks for. Each side at least 16, the long one not shorter; takes
    /// effect for pictures opened afterwards.
    /// </summary>
    public (int Long, int Short) SmallestMode
    {
        get;
        set => field = value.Short >= 16 && value.Long >= value.Short
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), $"a picture mode of {value.Long} × {value.Short}");
    } = (1280, 720);

    /// <summary>
    /// The size of the picture a camera delivers for a request of <paramref name="requestedWidth"/> ×
    /// <paramref name="requestedHeight"/> pixels (each side taken as 16 to 1920), as a phone chooses it: the biggest cut of
    /// the requested shape out of the smallest mode <paramref name="mode"/> (its long side along the picture's height, as the
    /// phone is held upright), or the requested size when that cut is not bigger. The picture keeps the shape asked for
    /// (to the pixel), so it is never stretched; each side stays within 16 to 1920.
    /// </summary>
    public static (int Width, int Height) PictureSize(int requestedWidth, int requestedHeight, (int Long, int Short) mode)
    {
        int w = Math.Clamp(requestedWidth, 16, 1920), h = Math.Clamp(requestedHeight, 16, 1920);
        double aspect = w / (double)h;
        double cutW = aspect <= mode.Short / (double)mode.Long ? mode.Long * aspect : mode.Short;
        double cutH = cutW / aspect;
        if (w >= cutW || h >= cutH) return (w, h);
        return (Math.Clamp((int)Math.Round(cutW), 16, 1920), Math.Clamp((int)Math.Round(cutH), 16, 1920));
    }

    /// <summary>The pictures opened and not stopped since.</summary>
    public IReadOnlyList<SimulatedCameraPicture> OpenPictures => _open;

    /// <inheritdoc />
    public ICameraPicture Open(string deviceName, int requestedWidth, int requestedHeight, int requestedFps = 0)
    {
        var device = Devices.FirstOrDefault(d => d.Name == deviceName)
                     ?? throw new ArgumentException($"no camera named \"{deviceName}\"; the cameras are: {string.Join(", ", Devices.Select(d => d.Name))}", nameof(deviceName));
        var picture = new SimulatedCameraPicture(this, device, requestedWidth, requestedHeight, requestedFps);
        _open.Add(picture);
        return picture;
    }

    internal bool PermissionGranted => _phone.Permissions.IsGranted(Permission);

    /// <summary>
    /// Degrees spanned by the height of a <paramref name="width"/> × <paramref name="height"/> picture of
    /// <paramref name="device"/> held upright: the picture is cut from the middle of the sensor (its long side along the
    /// picture's height), seen through the first focal length (4 mm when the device names none).
    /// </summary>
    public static float VerticalFieldOfView(CameraDevice device, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(device);
        float focal = device.FocalLengthsMm.Count > 0 ? device.FocalLengthsMm[0] : 4f;
        float shortSide = MathF.Min(device.SensorWidthMm, device.SensorHeightMm), longSide = MathF.Max(device.SensorWidthMm, device.SensorHeightMm);
        float aspect = width / (float)Math.Max(1, height);
        float spanned = aspect <= shortSide / longSide ? longSide : shortSide / aspect;
        return 2f * MathF.Atan(spanned / (2f * focal)) * 180f / MathF.PI;
    }

    /// <summary>
    /// What a picture of <paramref name="width"/> × <paramref name="height"/> pixels from <paramref name="device"/> sees. The
    /// phone is held upright, so the sensor's long side runs along the picture's height; a picture of another shape is
    /// cut from the middle of the sensor, so a square picture spans the sensor's short side both ways — the field of
    /// view a screen works out from the device's sensor height and focal length.
    /// </summary>
    internal CameraView ViewFor(CameraDevice device, int width, int height)
    {
        float fov = VerticalFieldOfView(device, width, height);
        // The front camera looks out of the screen: the phone turned half a turn about its top edge.
        var a = _phone.Attitude;
        var attitude = device.IsFrontFacing ? new PhoneAttitude(a.Heading + 180f, 180f - a.Tilt, -a.Roll) : a;
        return new CameraView(device, _phone.Latitude, _phone.Longitude, _phone.CameraHeightMetres, attitude, fov, _phone.Clock);
    }

    // A stopped picture is let go (a screen that opened it may be gone, and it would be kept for ever); playing it again
    // takes it back.
    internal void Started(SimulatedCameraPicture picture)
    {
        if (!_open.Contains(picture)) _open.Add(picture);
    }

    internal void Stopped(SimulatedCameraPicture picture) => _open.Remove(picture);

    internal void Advance()
    {
        // A phone takes the camera away from an app whose permission is withdrawn: its pictures stop and stay stopped
        // until the app plays them again. A picture played before the first yes waits for it, as a phone's does.
        bool granted = PermissionGranted;
        if (_wasGranted && !granted)
            for (int i = _open.Count - 1; i >= 0; i--) _open[i].Stop();
        _wasGranted = granted;
        // By index: a copy of the list every frame is garbage for the frame loop, and rendering opens no camera.
        for (int i = 0; i < _open.Count; i++) _open[i].Advance();
    }
}
