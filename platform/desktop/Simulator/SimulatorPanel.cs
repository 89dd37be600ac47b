/*
 * Builds the simulator panel's widget tree and connects it to the phone the context holds. Build
 * fills a scrolling page row by row through one PanelBuilder, whose position moves down with each
 * NextRow, so the order of the statements is the layout. Most controls write straight to the phone
 * from their callbacks, while the labels and switches that change later are handed to the
 * SimulatorPanelView, many of them with empty text. The debug console takes the height the rows
 * leave over, so it has to come after them. The permission prompt and the settings page are built
 * last, on the canvas and not on the page, and start hidden.
 */
using System.Globalization;
using System.Numerics;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// The phone simulator panel: where the phone is (mini map, walking, GPX playback, GPS noise, location switch and a GPS
/// that fails to start), how it is held (presets, heading and tilt), the compass field, the camera's picture source,
/// permission prompts and the app's settings page, the network switch, a frames-per-second readout and the debug console.
/// </summary>
internal static class SimulatorPanel
{
    public const int ConsoleLines = 14;

    /// <summary>
    /// Controls take their starting values from the phone as it is during this call, so the phone
    /// should be set up before it. Later changes made elsewhere show only through the widgets
    /// stored on the view.
    /// </summary>
    public static void Build(SceneObject root, SimulatorContext context)
    {
        var phone = context.Phone;
        var canvasObject = Widgets.Canvas(root, "Canvas", 380, 960, match: 0f).SceneObject;
        // The background is only painted; with its raycast target off it takes no presses or wheel
        // turns.
        Widgets.Panel(canvasObject, "Background", PanelBuilder.Background).RaycastTarget = false;
        // The controls sit on a page that scrolls (wheel or drag) when the window is too short for all of them, so the
        // panel keeps a readable size instead of shrinking; the phone's own dialogs stay on top, outside the page.
        var page = ScrollingPage(canvasObject);
        var b = new PanelBuilder(page);
        // The view component sits on the canvas object because it holds widgets from both the page
        // and the two cards outside it. Its context is set at once, before any control that calls
        // into it exists.
        var ui = canvasObject.AddComponent<SimulatorPanelView>();
        ui.Context = context;

        ui.Title = b.Label("Title", "Phone simulator", PanelBuilder.Left, 150, 22, 16);
        ui.Title.Bold = true;
        ui.Fps = b.Label("Fps", "", 160, 210, 22, 13, TextAnchor.MiddleRight);
        b.NextRow(28);

        // Position.
        b.Heading("PositionHeading", "Position");
        // The view size matches the image's 360 by 200. The texture behind it is three times that
        // each way, 1080 by 600, and the image shows one window of it.
        var picture = new MiniMapPicture(360, 200, context.City);
        var map = Widgets.RawImage(page, "MiniMap", picture.Texture, 360, 200);
        b.Place(map.RectTransform, PanelBuilder.Left, 360, 200);
        // Without this the image would show the whole cached picture until the map view's first
        // LateUpdate sets the window.
        map.UvRect = picture.Window;
        // As a child of the map image the marker scrolls along with it. It takes no pointer hits,
        // which leaves presses at the centre to the map underneath.
        var marker = Widgets.RawImage(map.SceneObject, "MiniMapPhone", picture.Marker, picture.Marker.Width, picture.Marker.Height);
        marker.RaycastTarget = false;
        var view = map.SceneObject.AddComponent<MiniMapView>();
        view.Context = context;
        view.Picture = picture;
        view.Marker = marker;
        // The two factors undo each other: 400 m across becomes 320 m with +, and 400 m again with
        // −. At the limits of 50 and 5000 m they do not: 60 m becomes 50 m, then 62.5 m. Both
        // buttons are placed before the map's NextRow, so they lie over its top right corner.
        b.Button("ZoomIn", "+", PanelBuilder.Left + 360 - 58, 26, () => view.Zoom(0.8)).RectTransform.AnchoredPosition += new Vector2(0, -4);
        b.Button("ZoomOut", "−", PanelBuilder.Left + 360 - 30, 26, () => view.Zoom(1.25)).RectTransform.AnchoredPosition += new Vector2(0, -4);
        b.NextRow(204);
        ui.Position = b.Label("PositionText", "", PanelBuilder.Left, 360, 20, 13);
        ui.Position.Colour = PanelBuilder.Dim;
        b.NextRow(22);
        ui.LocationSwitch = b.Toggle("LocationSwitch", "Location on", PanelBuilder.Left, 130, phone.Location.IsEnabledByUser, on => phone.Location.IsEnabledByUser = on);
        ui.FailSwitch = b.Toggle("FailsToStart", "Fails to start", 150, 130, phone.Location.FailsToStart, on => phone.Location.FailsToStart = on);
        ui.LocationStatus = b.Label("LocationStatus", "", 280, 90, 22, 12, TextAnchor.MiddleRight);
        b.NextRow();
        ui.Noise = b.Label("NoiseLabel", "", PanelBuilder.Left, 130);
        // Noise set here is in whole metres: 4.6 on the slider gives 5.
        b.Slider("NoiseSlider", 145, 225, 0, 30, phone.GpsNoiseMetres, v => phone.GpsNoiseMetres = MathF.Round(v));
        b.NextRow();
        var gpx = b.Input("GpxFile", "GPX file", PanelBuilder.Left, 200);
        ui.TrackSpeed = b.Label("TrackSpeedLabel", "", 215, 70, 22, 12);
        // The callback is empty because the speed is read when Play track is pressed, together
        // with the file name.
        var speed = b.Slider("TrackSpeed", 285, 85, 0.5f, 10f, (float)SimulatedPhone.WalkSpeed, _ => { });
        ui.TrackSpeedSlider = speed;
        b.NextRow(28);
        b.Button("PlayTrack", "Play track", PanelBuilder.Left, 110, () => ui.PlayTrack(gpx.Text, speed.Value));
        // Clearing the track matters as well as stopping: the mini map draws whatever track the
        // context holds, and its next render sees the change and redraws without the line.
        b.Button("StopTrack", "Stop", 125, 60, () => { phone.StopMoving(); context.Track = null; });
        b.Label("WalkHint", "WASD / arrows walk, shift runs", 195, 175, 26, 11).Colour = PanelBuilder.Dim;
        b.NextRow(32);

        // Attitude and compass.
        b.Heading("AttitudeHeading", "Attitude");
        ui.Attitude = b.Label("AttitudeText", "", PanelBuilder.Left, 360, 20, 13);
        ui.Attitude.Colour = PanelBuilder.Dim;
        b.NextRow(22);
        b.Button("UprightNorth", "Upright, facing north", PanelBuilder.Left, 175, () => phone.Attitude = PhoneAttitude.UprightFacingNorth);
        b.Button("FlatNorth", "Flat, top towards north", 195, 175, () => phone.Attitude = PhoneAttitude.FlatTopTowardsNorth);
        b.NextRow(30);
        b.Label("HeadingLabel", "Heading", PanelBuilder.Left, 70);
        // The attitude is read afresh on each change, so only the heading is replaced and the tilt
        // set by a preset or the other slider stays. The range ends at 359 because 360 would be
        // north again.
        ui.HeadingSlider = b.Slider("HeadingSlider", 85, 285, 0, 359, phone.Attitude.Heading, v => phone.Attitude = phone.Attitude with { Heading = v });
        b.NextRow(24);
        b.Label("TiltLabel", "Tilt", PanelBuilder.Left, 70);
        ui.TiltSlider = b.Slider("TiltSlider", 85, 285, 0, 180, phone.Attitude.Tilt, v => phone.Attitude = phone.Attitude with { Tilt = v });
        b.NextRow(24);
        ui.Field = b.Label("FieldLabel", "", PanelBuilder.Left, 130);
        // The slider shows the length of the field and rescales both its parts. Its range starts
        // above zero, since a field scaled down to nothing could not be scaled up again.
        b.Slider("FieldSlider", 145, 225, 20, 70, Strength(phone.Compass), v => SetStrength(phone.Compass, v));
        b.NextRow(24);
        ui.Disturbance = b.Label("DisturbanceLabel", "", PanelBuilder.Left, 130);
        // Only the length of the disturbance is shown, and a change puts all of it on the x axis:
        // (3, 4, 0) reads as 5, and moving the slider to 6 makes it (6, 0, 0).
        b.Slider("DisturbanceSlider", 145, 225, 0, 100, phone.Compass.Disturbance.Length(), v => phone.Compass.Disturbance = new Vector3(v, 0, 0));
        b.NextRow(30);

        // Camera, permissions, network.
        b.Heading("CameraHeading", "Camera picture");
        var image = b.Input("CameraImage", "image file (PNG, JPEG)", PanelBuilder.Left, 360);
        b.NextRow(28);
        b.Button("CameraPattern", "Test pattern", PanelBuilder.Left, 115, () => phone.Cameras.Source = new TestPatternPictureSource());
        b.Button("CameraImageButton", "Image file", 132, 115, () => ui.UseImage(image.Text));
        b.Button("CameraScene", "Scene", 255, 115, () => ui.UseScene());
        b.NextRow(28);
        // Each press shows the next sponsor's poster; the sliders hold it nearer or farther and turn its wall.
        b.Button("CameraPoster", "Next poster", PanelBuilder.Left, 115, () => ui.UseNextPoster());
        ui.PosterDistance = b.Slider("PosterDistance", 132, 115, 0.2f, 2f, SimulatorPanelView.DefaultPosterDistance, ui.SetPosterDistance);
        ui.PosterAngle = b.Slider("PosterAngle", 255, 115, -60f, 60f, 0f, ui.SetPosterAngle);
        b.NextRow(28);
        ui.CameraStatus = b.Label("CameraStatus", "", PanelBuilder.Left, 360, 20, 12);
        ui.CameraStatus.Colour = PanelBuilder.Dim;
        b.NextRow(24);
        b.Heading("PhoneHeading", "Phone");
        ui.NetworkSwitch = b.Toggle("NetworkSwitch", "Network", PanelBuilder.Left, 120, phone.Network.IsOnline, on => phone.Network.IsOnline = on);
        b.Button("OpenAppSettings", "App settings", 250, 120, () => phone.App.SettingsPageOpen = true);
        b.NextRow(30);
        // The phone's own screen time-out, 0 (never) to 120 s: the map holds the screen awake, other screens let it sleep.
        var sleepLabel = b.Label("SleepLabel", SleepWords(phone.Device.SleepAfterSeconds), PanelBuilder.Left, 150);
        b.Slider("SleepSlider", 175, 195, 0, 120, (float)phone.Device.SleepAfterSeconds, v =>
        {
            // Snaps to steps of 5 s: 62 becomes 60, and 2 becomes 0, which means never. The label
            // is then made from the snapped value, not the slider's.
            phone.Device.SleepAfterSeconds = MathF.Round(v / 5) * 5;
            sleepLabel.Content = SleepWords(phone.Device.SleepAfterSeconds);
        });
        b.NextRow(28);
        // Without a map service there is no switch, and its row is left out, so the console starts
        // higher.
        if (context.MapLean is { } lean)
        {
            // The map screen's map leaning back as the game shows it, or flat from straight above, kept for the next launch.
            var leanWords = b.Label("MapLeanText", lean.Words, 175, 195);
            leanWords.Colour = PanelBuilder.Dim;
            b.Toggle("MapLeanSwitch", "Map leans back", PanelBuilder.Left, 150, lean.Leans, on =>
            {
                // The words are derived from the map service's current pitch, so the choice must
                // be set before they are read.
                lean.Set(on);
                leanWords.Content = lean.Words;
            });
            b.NextRow(28);
        }

        // Debug console: the last lines of the log.
        b.Heading("ConsoleHeading", "Debug console");
        var console = Widgets.Panel(page, "ConsoleBackground", new Vector4(0.07f, 0.075f, 0.09f, 1f));
        // The console is anchored to all four edges of the page, so it takes up the extra height
        // when the page grows.
        console.RectTransform.AnchorMin = new Vector2(0, 0);
        console.RectTransform.AnchorMax = new Vector2(1, 1);
        console.RectTransform.OffsetMin = new Vector2(PanelBuilder.Left, 8);
        // The top edge lies below the last row, at the builder's current position; a row added
        // after this point would overlap the console.
        console.RectTransform.OffsetMax = new Vector2(-PanelBuilder.Left, -b.Y);
        console.SceneObject.AddComponent<RectMask>();
        // Text is held to the bottom, so when there is too much of it the upper lines run out of
        // the box and the mask cuts them off.
        var consoleText = Widgets.Text(console.SceneObject, "ConsoleText", "", 11, TextAnchor.LowerLeft);
        consoleText.RectTransform.Stretch(4, 4, 4, 4);
        consoleText.Colour = new Vector4(0.7f, 0.85f, 0.7f, 1f);
        consoleText.RaycastTarget = false;
        ui.Console = consoleText;

        BuildPrompt(canvasObject, ui, phone);
        BuildSettingsPage(canvasObject, ui, phone);
    }

    /// <summary>The name of the scrolling page that holds the panel's controls.</summary>
    public const string PageName = "Page";

    /// <summary>The reference height of the page; it grows with a taller panel (see <see cref="SimulatorPanelHost"/>).</summary>
    public const float PageHeight = 960f;

    private static SceneObject ScrollingPage(SceneObject canvas)
    {
        // A fully transparent panel fills the canvas as the scroller's window, and the mask clips
        // the page to it.
        var view = Widgets.Panel(canvas, "Scroller", new Vector4(0, 0, 0, 0));
        view.RectTransform.Stretch(0, 0, 0, 0);
        view.SceneObject.AddComponent<RectMask>();
        var page = view.SceneObject.CreateChild(PageName);
        var rt = page.AddComponent<RectTransform>();
        // Anchors and pivot are at the top edge, so a change of height moves only the page's
        // bottom and the first row stays where it is.
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, PageHeight);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = rt;
        scroll.ScrollSensitivity = 40f;
        return page;
    }

    /// <summary>A card across the panel's top, under its title line, where the phone's own dialogs appear.</summary>
    private static Image TopCard(SceneObject canvas, string name, Vector4 colour, float height)
    {
        var card = Widgets.Panel(canvas, name, colour);
        var rt = card.RectTransform;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        // With the anchors at both sides, the width is relative to the canvas: 20 less leaves a
        // margin of 10 on each side.
        rt.SizeDelta = new Vector2(-20, height);
        rt.AnchoredPosition = new Vector2(0, -34);
        return card;
    }

    /// <summary>
    /// Builds the card hidden and hands it to the view with its empty text. The buttons only answer
    /// the phone and do not hide the card themselves.
    /// </summary>
    private static void BuildPrompt(SceneObject canvas, SimulatorPanelView ui, SimulatedPhone phone)
    {
        var box = TopCard(canvas, "PermissionPrompt", new Vector4(0.98f, 0.97f, 0.94f, 1f), 130);
        var b = new PanelBuilder(box.SceneObject, 10);
        ui.PromptText = b.Label("PromptText", "", 12, 330, 60, 15, TextAnchor.UpperLeft);
        ui.PromptText.Colour = new Vector4(0.1f, 0.1f, 0.12f, 1f);
        b.NextRow(70);
        // An answer is given only while a prompt is pending, so a press after it has gone does
        // nothing.
        b.Button("Deny", "Deny", 120, 100, () => { if (phone.Permissions.PendingPrompt != null) phone.Permissions.Answer(false); }, 34);
        var allow = b.Button("Allow", "Allow", 232, 100, () => { if (phone.Permissions.PendingPrompt != null) phone.Permissions.Answer(true); }, 34);
        allow.SceneObject.GetComponent<Image>()!.Colour = PanelBuilder.Accent;
        ui.Prompt = box.SceneObject;
        box.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Builds the card hidden. The App settings and Back buttons only set the phone's flag for the
    /// page; neither shows or hides the card directly.
    /// </summary>
    private static void BuildSettingsPage(SceneObject canvas, SimulatorPanelView ui, SimulatedPhone phone)
    {
        var page = TopCard(canvas, "AppSettingsPage", new Vector4(0.96f, 0.96f, 0.97f, 1f), 170);
        var b = new PanelBuilder(page.SceneObject, 10);
        var title = b.Label("AppSettingsTitle", $"App info — {phone.App.PackageName}", 12, 330, 24, 15);
        title.Colour = new Vector4(0.1f, 0.1f, 0.12f, 1f);
        title.Bold = true;
        b.NextRow(30);
        ui.LocationPermission = b.Toggle("LocationPermission", "Location permission", 12, 300,
            phone.Permissions.IsGranted(SimulatedLocationService.Permission), on => Switch(phone, SimulatedLocationService.Permission, on));
        b.NextRow(30);
        ui.CameraPermission = b.Toggle("CameraPermission", "Camera permission", 12, 300,
            phone.Permissions.IsGranted(SimulatedCameraService.Permission), on => Switch(phone, SimulatedCameraService.Permission, on));
        // The card is light, so the toggles' labels need dark text. They are found by the toggle's
        // name with Label added: rename a toggle and this list must change too, or the lookup
        // fails while the panel is being built.
        foreach (var label in new[] { "LocationPermissionLabel", "CameraPermissionLabel" })
            page.SceneObject.FindChild(label)!.GetComponent<Text>()!.Colour = new Vector4(0.1f, 0.1f, 0.12f, 1f);
        b.NextRow(36);
        b.Button("CloseAppSettings", "Back to the app", 200, 140, () => phone.App.SettingsPageOpen = false, 32);
        ui.SettingsPage = page.SceneObject;
        page.SceneObject.SetActive(false);
    }

    /// <summary>The settings page's switch: on grants; off takes the permission back, and the app may ask for it again.</summary>
    private static void Switch(SimulatedPhone phone, string permission, bool on)
    {
        if (on) phone.Permissions.Set(permission, true);
        else phone.Permissions.Forget(permission);
    }

    /// <summary>
    /// Length of the field from its two perpendicular parts: 30 horizontal and 40 vertical give 50.
    /// </summary>
    internal static float Strength(SimulatedCompass c) => MathF.Sqrt(c.HorizontalField * c.HorizontalField + c.VerticalField * c.VerticalField);

    /// <summary>Scales the earth's field to a total strength, keeping its inclination.</summary>
    internal static void SetStrength(SimulatedCompass c, float total)
    {
        // Measured once before either part changes, so both get the same factor. With parts 30 and
        // 40 and a total of 25, the factor is 0.5 and they become 15 and 20.
        float now = Strength(c);
        // A field of zero has no inclination to keep and would mean dividing by zero, so it is
        // left as it is.
        if (now <= 0) return;
        c.HorizontalField *= total / now;
        c.VerticalField *= total / now;
    }

    /// <summary>
    /// Five decimals are about a metre of latitude, and the invariant culture keeps the decimal
    /// point a dot on every system.
    /// </summary>
    internal static string Degrees(double value) => value.ToString("0.00000", CultureInfo.InvariantCulture);

    private static string SleepWords(double seconds) => seconds <= 0 ? "Screen never sleeps" : $"Screen sleeps after {seconds:0} s";
}
