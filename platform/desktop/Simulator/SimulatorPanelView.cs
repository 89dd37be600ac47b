/*
 * Copies the phone's state into the panel's widgets, at most once per RefreshSeconds, and carries
 * out the buttons that load a track or change the camera's picture. SimulatorPanel.Build creates
 * the component and assigns its widgets; after that Update calls Refresh. Switches and attitude
 * sliders are set without notifying, so showing a value does not run the listener that writes it
 * to the phone. The button methods change the phone, the context or the camera note, and the next
 * refresh shows the result. The failures they expect go to the log or the camera status line.
 */
using System.Globalization;

namespace Wispwatch.Platform.Desktop;

/// <summary>Keeps the simulator panel's readouts, prompt and settings page in step with the phone, every frame.</summary>
internal sealed class SimulatorPanelView : Component
{
    public SimulatorContext Context { get; set; } = null!;
    public Text Title = null!, Fps = null!, Position = null!, LocationStatus = null!, Noise = null!, TrackSpeed = null!, Attitude = null!;
    public Text Field = null!, Disturbance = null!, CameraStatus = null!, Console = null!, PromptText = null!;
    public Toggle LocationSwitch = null!, FailSwitch = null!, NetworkSwitch = null!, LocationPermission = null!, CameraPermission = null!;
    public Slider HeadingSlider = null!, TiltSlider = null!, TrackSpeedSlider = null!, PosterDistance = null!, PosterAngle = null!;

    /// <summary>Metres a poster is shown from when first chosen: a phone held at a comfortable distance.</summary>
    public const float DefaultPosterDistance = 0.5f;
    /// <summary>
    /// Starts before the first poster, so the first press gives (-1 + 1) % count = 0.
    /// </summary>
    private int _posterIndex = -1;
    public SceneObject Prompt = null!, SettingsPage = null!;
    /// <summary>
    /// No log has -1 lines, so the first refresh fills the console even when the log is empty.
    /// </summary>
    private int _shownLogCount = -1;
    private double _nextRefresh;

    /// <summary>Seconds between refreshes of the readouts: often enough to follow, rare enough to cost little.</summary>
    public const double RefreshSeconds = 0.1;
    /// <summary>
    /// While this is set it takes the place of the source line in the camera status; a picture
    /// chosen successfully through this class clears it.
    /// </summary>
    private string? _cameraNote;

    protected internal override void Update()
    {
        if (Host.Time.RealtimeSinceStartup < _nextRefresh) return;
        // Counted from now and not from the missed moment, so a long frame is followed by one
        // refresh instead of several: due at 5.0 but run at 5.3, the next comes at 5.4.
        _nextRefresh = Host.Time.RealtimeSinceStartup + RefreshSeconds;
        Refresh();
    }

    /// <summary>Brings every readout up to date now.</summary>
    public void Refresh()
    {
        var phone = Context.Phone;
        var inv = CultureInfo.InvariantCulture;
        Fps.Content = string.Create(inv, $"{Context.Game.FramesPerSecond:0} fps of {Context.Game.Time.TargetFrameRate} · game {Context.Game.GameMilliseconds:0.00} ms · {Context.Game.AllocatedBytesPerFrame:0} B");
        Position.Content = $"{SimulatorPanel.Degrees(phone.Latitude)}, {SimulatorPanel.Degrees(phone.Longitude)}" + (phone.IsMoving ? "  · moving" : "");
        LocationStatus.Content = phone.Location.Status.ToString();
        Noise.Content = phone.GpsNoiseMetres > 0 ? string.Create(inv, $"GPS noise {phone.GpsNoiseMetres:0} m") : "GPS exact";
        TrackSpeed.Content = string.Create(inv, $"{TrackSpeedSlider.Value:0.0} m/s");
        var a = phone.Attitude;
        Attitude.Content = string.Create(inv, $"heading {a.Heading:0}°, tilt {a.Tilt:0}°, roll {a.Roll:0}°  (right-drag on the phone, Q/E, R/F)");
        // Notifying would send the value back through the listener to the phone's attitude, and
        // the slider covers only 0 to 359.
        HeadingSlider.SetValueWithoutNotify(a.Heading);
        TiltSlider.SetValueWithoutNotify(a.Tilt);
        Field.Content = string.Create(inv, $"Field {SimulatorPanel.Strength(phone.Compass):0} µT");
        Disturbance.Content = string.Create(inv, $"Disturbance {phone.Compass.Disturbance.Length():0} µT");
        LocationSwitch.SetIsOnWithoutNotify(phone.Location.IsEnabledByUser);
        FailSwitch.SetIsOnWithoutNotify(phone.Location.FailsToStart);
        NetworkSwitch.SetIsOnWithoutNotify(phone.Network.IsOnline);
        CameraStatus.Content = _cameraNote ?? $"source: {SourceName(phone.Cameras.Source)}; open pictures: {phone.Cameras.OpenPictures.Count}";

        var pending = phone.Permissions.PendingPrompt;
        if (Prompt.ActiveSelf != (pending != null)) Prompt.SetActive(pending != null);
        if (pending != null) PromptText.Content = $"Allow Wispwatch to {WhatFor(pending)}?";
        // Both cards take the same place under the title, so a pending prompt hides the settings
        // page. The phone's flag stays set, and the page comes back once the prompt is answered.
        bool page = phone.App.SettingsPageOpen && pending == null;
        if (SettingsPage.ActiveSelf != page) SettingsPage.SetActive(page);
        if (page)
        {
            LocationPermission.SetIsOnWithoutNotify(phone.Permissions.IsGranted(SimulatedLocationService.Permission));
            CameraPermission.SetIsOnWithoutNotify(phone.Permissions.IsGranted(SimulatedCameraService.Permission));
        }

        var lines = Context.Log.Lines;
        // An unchanged count normally means nothing new to show. At capacity the count can no
        // longer reveal new lines, so the text is rebuilt at every refresh.
        if (lines.Count != _shownLogCount || lines.Count == Context.Log.Capacity)
        {
            _shownLogCount = lines.Count;
            // With 40 lines the first 26 are skipped; with 5 the Max keeps the skip at 0. A line
            // of 70 characters stays whole, a longer one is cut there and marked with "…".
            Console.Content = string.Join("\n", lines.Skip(Math.Max(0, lines.Count - SimulatorPanel.ConsoleLines)).Select(l => l.Length > 70 ? l[..70] + "…" : l));
        }
    }

    public void PlayTrack(string path, float speed)
    {
        try
        {
            // The track reaches the context only after it has been parsed and the phone has
            // accepted it, so a file that fails leaves the context's track as it was. An empty
            // path ends in the warning below, as ReadAllText throws an ArgumentException for it.
            var track = GpxTrack.Parse(File.ReadAllText(path.Trim()));
            Context.Phone.PlayTrack(track, speed);
            Context.Track = track;
            Context.Log.Log($"simulator: playing {track.Points.Count} track points at {speed.ToString("0.0", CultureInfo.InvariantCulture)} m/s");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            Context.Log.Warning($"simulator: cannot play the track \"{path}\": {e.Message}");
        }
    }

    public void UseImage(string path)
    {
        try
        {
            // The picture is loaded before the source is replaced, so on failure the camera keeps
            // its previous source and only the note changes.
            Context.Phone.Cameras.Source = new StillPictureSource(PictureFiles.Load(path.Trim()));
            _cameraNote = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _cameraNote = $"cannot show \"{path}\": {e.Message}";
        }
    }

    /// <summary>Shows the next sponsor's poster (after the last, the first) at the sliders' distance and angle.</summary>
    public void UseNextPoster()
    {
        var resources = Context.Game.Resources;
        var names = SimulatorPosters.Names(resources);
        if (names.Count == 0)
        {
            _cameraNote = "no posters among the resources (tools/qrposters makes them)";
            return;
        }
        // The names are listed anew at each press, so the remainder uses the current count: with
        // three posters the index runs 0, 1, 2, 0. It moves on before loading, so a poster that
        // cannot be read does not block the next press.
        _posterIndex = (_posterIndex + 1) % names.Count;
        try
        {
            var poster = SimulatorPosters.Load(resources, names[_posterIndex]);
            Context.Phone.Cameras.Source = new PosterPictureSource(poster, PosterDistance.Value, PosterAngle.Value, facing: Context.Phone.Attitude);
            _cameraNote = null;
        }
        catch (ArgumentException e)
        {
            _cameraNote = e.Message;
        }
    }

    public void SetPosterDistance(float metres)
    {
        // Changes the shown poster in place, without loading it again, and does nothing for other
        // sources. The limits are the source's own, whatever range the slider has.
        if (Context.Phone.Cameras.Source is PosterPictureSource poster) poster.DistanceMetres = Math.Clamp(metres, PosterPictureSource.MinDistance, PosterPictureSource.MaxDistance);
    }

    public void SetPosterAngle(float degrees)
    {
        if (Context.Phone.Cameras.Source is PosterPictureSource poster) poster.AngleDegrees = Math.Clamp(degrees, -PosterPictureSource.MaxAngle, PosterPictureSource.MaxAngle);
    }

    public void UseScene()
    {
        // Without a scene source the camera keeps the one it has, and the status line says why.
        if (Context.Game.SceneCameraSource is { } scene)
        {
            Context.Phone.Cameras.Source = scene;
            _cameraNote = null;
        }
        else _cameraNote = "the game has plugged in no scene renderer yet";
    }

    /// <summary>
    /// Sources without an arm of their own are reported as "scene", so a new kind of source needs
    /// one here.
    /// </summary>
    private static string SourceName(ICameraPictureSource source) => source switch
    {
        TestPatternPictureSource => "test pattern",
        StillPictureSource s => $"image {s.Picture.Name} ({s.Picture.Width}×{s.Picture.Height})",
        PosterPictureSource p => $"{p.Poster.Name} at {p.DistanceMetres:0.00} m, turned {p.AngleDegrees:0}°",
        _ => "scene",
    };

    /// <summary>
    /// The result is put into "Allow Wispwatch to …?", so each text must begin with a verb. A
    /// permission not listed is shown by its raw name.
    /// </summary>
    private static string WhatFor(string permission) => permission switch
    {
        SimulatedLocationService.Permission => "access this device's location",
        SimulatedCameraService.Permission => "take pictures and record video",
        _ => $"use {permission}",
    };
}
