using System.Text.Json;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// The state of a running game as JSON, for scenario checks: the screen's tree (names, paths, active flags, whether each
/// object is shown, its components, texts, slider values, switch states and screen rectangles), the audio sources (what would be heard), the settings store, the simulated
/// phone, and the last log lines.
/// </summary>
public static class StateDump
{
    /// <summary>The window's frame figures a dump carries (milliseconds per frame, bytes per frame).</summary>
    public readonly record struct Readout(double FramesPerSecond, double GameMs, double AllocatedBytes, double PanelAllocatedBytes, double UpdateMs, double LayoutMs, double DrawingMs, double PanelMs, double ComposeMs, double EndOfDrawingMs,
        bool DriverThread = false, double DriverThreadMs = 0, double ProcessMs = 0);

    /// <summary>Writes the dump of <paramref name="host"/> and <paramref name="phone"/> to <paramref name="path"/>.</summary>
    public static void Write(string path, EngineHost host, SimulatedPhone phone, Func<SceneObject, bool> isShown, Func<SceneObject, string?> textOf, double frameWorkMilliseconds = 0, bool audioDevice = false, int soundingVoices = 0, int voicesStarted = 0, Screen? panel = null, Readout? readout = null,
        (int Count, long Bytes)? gpuTextures = null)
    {
        using var stream = File.Create(path);
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteString("screen", host.CurrentScreen?.Name);
        w.WriteNumber("frame", host.Time.FrameCount);
        w.WriteNumber("time", Math.Round(host.Time.Time, 3));
        w.WriteNumber("realtime", Math.Round(host.Time.RealtimeSinceStartup, 4));
        w.WriteNumber("targetFrameRate", host.Time.TargetFrameRate);
        w.WriteNumber("frameWorkMs", Math.Round(frameWorkMilliseconds, 2));
        if (readout is { } r)
        {
            // The window's own figures over the last second: true frame rate, the game's processor time per frame and
            // where it went, and the bytes allocated per frame.
            w.WriteNumber("fps", Math.Round(r.FramesPerSecond, 2));
            w.WriteNumber("gameCpuMs", Math.Round(r.GameMs, 3));
            w.WriteNumber("allocatedBytesPerFrame", Math.Round(r.AllocatedBytes, 1));
            w.WriteNumber("panelAllocatedBytesPerFrame", Math.Round(r.PanelAllocatedBytes, 1));
            w.WriteStartObject("phaseMs");
            w.WriteNumber("update", Math.Round(r.UpdateMs, 3));
            w.WriteNumber("layout", Math.Round(r.LayoutMs, 3));
            w.WriteNumber("drawing", Math.Round(r.DrawingMs, 3));
            w.WriteNumber("panel", Math.Round(r.PanelMs, 3));
            w.WriteNumber("compose", Math.Round(r.ComposeMs, 3));
            w.WriteNumber("endOfDrawing", Math.Round(r.EndOfDrawingMs, 3));
            w.WriteEndObject();
            // Where the OpenGL driver did its share, and what the whole process spent, per frame.
            w.WriteBoolean("driverThread", r.DriverThread);
            w.WriteNumber("driverThreadMs", Math.Round(r.DriverThreadMs, 3));
            w.WriteNumber("processCpuMs", Math.Round(r.ProcessMs, 3));
        }
        w.WriteNumber("screenWidth", host.ScreenWidth);
        w.WriteNumber("screenHeight", host.ScreenHeight);
        // How far the running screen's map leans back (degrees), when it has one.
        if (host.CurrentScreen?.All<TiledMap>().FirstOrDefault() is { } map) w.WriteNumber("mapPitch", Math.Round(map.Pitch, 2));
        // Where the process's memory stands: the managed heap the collector holds (in use and committed) and all that
        // is resident, so a run can tell the game's objects from the runtime, the driver and the libraries.
        var gc = GC.GetGCMemoryInfo();
        w.WriteStartObject("memory");
        w.WriteNumber("residentBytes", Environment.WorkingSet);
        w.WriteNumber("managedHeapBytes", gc.HeapSizeBytes);
        w.WriteNumber("managedCommittedBytes", gc.TotalCommittedBytes);
        w.WriteNumber("managedFragmentedBytes", gc.FragmentedBytes);
        // The window's copies of the game's pictures (4 bytes a pixel): with a software driver they are resident too.
        if (gpuTextures is { } gpu)
        {
            w.WriteNumber("gpuTextures", gpu.Count);
            w.WriteNumber("gpuTextureBytes", gpu.Bytes);
        }
        w.WriteEndObject();

        w.WriteStartObject("phone");
        w.WriteNumber("latitude", phone.Latitude);
        w.WriteNumber("longitude", phone.Longitude);
        w.WriteNumber("heading", phone.Attitude.Heading);
        w.WriteNumber("tilt", phone.Attitude.Tilt);
        w.WriteNumber("roll", phone.Attitude.Roll);
        w.WriteBoolean("online", phone.Network.IsOnline);
        w.WriteBoolean("soundOn", phone.SoundOn);
        w.WriteString("locationStatus", phone.Location.Status.ToString());
        w.WriteString("pendingPermissionPrompt", phone.Permissions.PendingPrompt);
        w.WriteStartObject("permissions");
        foreach (var (name, granted) in phone.Permissions.States.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteBoolean(name, granted);
        w.WriteEndObject();
        w.WriteEndObject();

        w.WriteStartObject("settings");
        foreach (var key in host.Settings.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            // The store does not say a value's kind; a text read with a fallback that no store holds tells them apart.
            const string notText = "\u0000not-a-text\u0000";
            var text = host.Settings.GetString(key, notText);
            if (text == notText) w.WriteNumber(key, host.Settings.GetInt(key));
            else w.WriteString(key, text);
        }
        w.WriteEndObject();

        w.WriteStartArray("objects");
        if (host.CurrentScreen is { } screen)
            foreach (var child in screen.Root.Children) WriteObject(w, child, isShown, textOf);
        w.WriteEndArray();

        // The simulator panel's own tree, its rectangles in panel pixels (origin at the panel's bottom left).
        w.WriteStartArray("panel");
        if (panel != null)
            foreach (var child in panel.Root.Children) WriteObject(w, child, isShown, textOf);
        w.WriteEndArray();

        w.WriteBoolean("audioDevice", audioDevice);
        w.WriteNumber("soundingVoices", soundingVoices);
        w.WriteNumber("voicesStarted", voicesStarted);
        w.WriteStartArray("audio");
        if (host.CurrentScreen is { } heard)
            foreach (var source in heard.All<AudioSource>()) WriteSource(w, source);
        w.WriteEndArray();

        w.WriteStartArray("log");
        var lines = host.Log.Lines;
        foreach (var line in lines.Skip(Math.Max(0, lines.Count - 200))) w.WriteStringValue(line);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// The text an element itself shows (its own text or input), not one of its children's, so a dump lists each text once.
    /// A password or pin input gives only its length: a dump is a test artifact, and a secret must not land in one.
    /// </summary>
    public static string? TextOwnedBy(SceneObject o)
    {
        if (o.GetComponent<InputField>() is { } input) return IsSecret(input) ? Hidden(input.Text.Length) : input.Text;
        return o.GetComponent<Text>()?.Content;
    }

    /// <summary>True for an input whose text is a secret (password and pin inputs).</summary>
    public static bool IsSecret(InputField input) => input.ContentType is InputContentType.Password or InputContentType.Pin;

    /// <summary>What stands for a secret of <paramref name="length"/> characters in a dump or the log.</summary>
    public static string Hidden(int length) => $"(hidden, {length} character{(length == 1 ? "" : "s")})";

    private static void WriteSource(Utf8JsonWriter w, AudioSource s)
    {
        w.WriteStartObject();
        w.WriteString("path", s.SceneObject.PathFromRoot);
        w.WriteString("clip", s.Clip?.Name);
        w.WriteBoolean("playing", s.IsPlaying);
        w.WriteBoolean("paused", s.IsPaused);
        w.WriteNumber("time", Math.Round(s.Time, 3));
        w.WriteNumber("volume", Math.Round(s.Volume, 3));
        w.WriteNumber("pitch", Math.Round(s.Pitch, 3));
        w.WriteBoolean("loop", s.Loop);
        w.WriteBoolean("mute", s.Mute);
        w.WriteBoolean("enabled", s.IsActiveAndEnabled);
        w.WriteNumber("playCount", s.PlayCount);
        w.WriteStartArray("oneShots");
        foreach (var shot in s.OneShots) w.WriteStringValue(shot.Clip.Name);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteObject(Utf8JsonWriter w, SceneObject o, Func<SceneObject, bool> isShown, Func<SceneObject, string?> textOf)
    {
        w.WriteStartObject();
        w.WriteString("name", o.Name);
        w.WriteString("path", o.PathFromRoot);
        w.WriteBoolean("active", o.ActiveSelf);
        w.WriteBoolean("shown", isShown(o));
        if (textOf(o) is { } text) w.WriteString("text", text);
        if (o.GetComponent<Slider>() is { } slider) w.WriteNumber("value", Math.Round(slider.Value, 4));
        if (o.GetComponent<Toggle>() is { } toggle) w.WriteBoolean("on", toggle.IsOn);
        if (o.GetComponent<RectTransform>() is { } rt)
        {
            // Screen pixels, origin at the bottom left, as touches count them.
            var r = rt.ScreenRect;
            w.WriteStartArray("rect");
            foreach (var v in new[] { r.X, r.Y, r.Width, r.Height }) w.WriteNumberValue(Math.Round(v, 1));
            w.WriteEndArray();
        }
        if (o.Components.Count > 0)
        {
            w.WriteStartArray("components");
            foreach (var c in o.Components) w.WriteStringValue(c.Enabled ? c.GetType().Name : c.GetType().Name + " (disabled)");
            w.WriteEndArray();
        }
        if (o.Children.Count > 0)
        {
            w.WriteStartArray("children");
            foreach (var child in o.Children) WriteObject(w, child, isShown, textOf);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }
}
