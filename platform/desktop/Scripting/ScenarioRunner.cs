namespace Wispwatch.Platform.Desktop;

/// <summary>
/// Runs a scenario frame by frame: <see cref="Step"/> is called once per frame after drawing and carries out commands until
/// one has to wait (a wait, a walk, a track, a tap still being delivered). A command that cannot be carried out ends the run
/// with <see cref="Failure"/> set; the failure and every command are written to the log.
/// </summary>
public sealed class ScenarioRunner
{
    private readonly ScenarioScript _script;
    private readonly IScenarioTarget _target;
    private readonly IDebugLog _log;
    private int _next;
    private double _waitUntil = double.NegativeInfinity;
    private (Func<bool> Met, Func<string> Why, double Deadline)? _waitFor;
    private double _waitLimit = DefaultWaitLimit;

    /// <summary>Seconds a condition wait waits, unless the scenario says otherwise, before the run fails.</summary>
    public const double DefaultWaitLimit = 10;
    private bool _waitMoving;
    private bool _waitInput;
    private double? _resizeDeadline;
    private string? _componentError;
    private System.Numerics.Vector2? _finger;
    private (System.Numerics.Vector2 From, System.Numerics.Vector2 To, double Start, double Seconds)? _glide;
    private bool _componentErrorsAllowed;

    /// <summary>Creates a runner writing its files into <paramref name="outputFolder"/> (created when missing).</summary>
    public ScenarioRunner(ScenarioScript script, IScenarioTarget target, string outputFolder, IDebugLog log)
    {
        _script = script;
        _target = target;
        _log = log;
        OutputFolder = Path.GetFullPath(outputFolder);
        Directory.CreateDirectory(OutputFolder);
        target.Host.ComponentError += ComponentFailed;
    }

    /// <summary>
    /// Hears that a component's call failed (the game's are heard by themselves; a target passes on those of its other
    /// engines, such as the simulator panel's): the run ends as failed at the next look unless the scenario allows it.
    /// </summary>
    public void ComponentFailed(string message)
    {
        if (!_componentErrorsAllowed && !Finished) _componentError ??= message;
    }

    /// <summary>The folder screenshots and dumps go to.</summary>
    public string OutputFolder { get; }
    /// <summary>True after the last command, a quit, or a failure.</summary>
    public bool Finished { get; private set; }
    /// <summary>Why the run failed, or null.</summary>
    public string? Failure { get; private set; }
    /// <summary>The files written so far.</summary>
    public List<string> WrittenFiles { get; } = new();

    // The scenario's own clock: game time while the app runs, real time (capped per frame like a frame) while it is
    // paused, so a scenario can wait with the app in the background (on the app's settings page) as a person would.
    private double Now => _clock;
    private double _clock;
    private double _gameSeen;
    private double _realSeen = double.NaN;

    private void AdvanceClock()
    {
        var time = _target.Host.Time;
        double real = time.RealtimeSinceStartup;
        double realStep = double.IsNaN(_realSeen) ? 0 : Math.Clamp(real - _realSeen, 0, 0.25);
        _realSeen = real;
        double gameStep = time.Time - _gameSeen;
        _gameSeen = time.Time;
        _clock += _target.Host.IsPaused && gameStep <= 0 ? realStep : gameStep;
    }

    /// <summary>Carries out commands until one must wait for later frames.</summary>
    public void Step()
    {
        AdvanceClock();
        if (Finished || FailedInComponent()) return;
        try
        {
            while (!Finished && !Waiting())
            {
                if (_next >= _script.Commands.Count) { Finish(null); return; }
                var command = _script.Commands[_next++];
                _log.Log("scenario " + Shown(command));
                Execute(command);
                if (FailedInComponent()) return;
            }
        }
        catch (ScenarioException e) { Finish(e.Message); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException or FormatException or UnauthorizedAccessException)
        {
            Finish($"{Shown(_script.Commands[Math.Max(0, _next - 1)])}: {e.Message}");
        }
        catch (Exception e)
        {
            // A fault of the program itself, not of the scenario: the run still ends in order and says where it broke.
            string shown = Shown(_script.Commands[Math.Max(0, _next - 1)]);
            _log.Error($"scenario {shown} broke with {e}");
            Finish($"{shown}: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>A command as the log and a failure may show it: what is typed into a secret input is left out.</summary>
    private string Shown(ScenarioCommand command) =>
        command.Verb == "type" && _target.TypingIsSecret ? $"line {command.Line}: type {StateDump.Hidden(command.Rest.Length)}" : command.ToString();

    /// <summary>
    /// Ends the run as failed when a component's call failed since the last look (unless the scenario allows that): the
    /// engine logs such an error and runs on, and a scenario that went on would check a screen that is broken.
    /// </summary>
    private bool FailedInComponent()
    {
        if (_componentError is not { } error) return false;
        var after = _next > 0 ? $" (after line {_script.Commands[_next - 1].Line})" : "";
        Finish($"a component failed{after}: {error}; \"component-errors allow\" lets a scenario run on over such errors");
        return true;
    }

    /// <summary>Ends an unfinished run as failed, for the given reason (the app is being stopped from outside).</summary>
    public void Abandon(string reason)
    {
        if (!Finished) Finish($"{reason} before the scenario ended (after {_next} of {_script.Commands.Count} commands)");
    }

    private bool Waiting()
    {
        if (_glide is { } g)
        {
            // One step of the glide per frame, each delivered before the next is queued.
            if (!_target.InputDelivered) return true;
            double t = g.Seconds <= 0 ? 1 : Math.Clamp((Now - g.Start) / g.Seconds, 0, 1);
            var at = System.Numerics.Vector2.Lerp(g.From, g.To, (float)t);
            if (at != _finger) { _target.PointerMove(at); _finger = at; }
            if (t >= 1) { _glide = null; _waitInput = true; }
            return true;
        }
        if (Now < _waitUntil) return true;
        if (_waitInput && !_target.InputDelivered) return true;
        _waitInput = false;
        if (_waitMoving && _target.Phone.IsMoving) return true;
        _waitMoving = false;
        if (_resizeDeadline is { } until)
        {
            if (!_target.WindowResized)
            {
                if (_target.Host.Time.RealtimeSinceStartup >= until) throw new ScenarioException("the window did not take the size asked for within 5 s");
                return true;
            }
            _resizeDeadline = null;
            // One more frame, so the screen has been laid out and drawn at the new size.
            _waitUntil = Now + 1e-6;
            return true;
        }
        if (_seek != null) return Seeking(_seek);
        if (_waitFor is { } w)
        {
            if (w.Met()) { _waitFor = null; return false; }
            if (Now >= w.Deadline) throw new ScenarioException(w.Why());
            return true;
        }
        return false;
    }

    /// <summary>A seek under way: what it reads, where it started, where it heads and what it last read.</summary>
    private sealed class Seek(string watched, string word, string until, double heading, double startLat, double startLng, double radius, double deadline, double nextStep, string? lastText)
    {
        public string Watched { get; } = watched;
        public string Word { get; } = word;
        public string Until { get; } = until;
        public double Heading { get; set; } = heading;
        public double StartLat { get; } = startLat;
        public double StartLng { get; } = startLng;
        public double Radius { get; } = radius;
        public double Deadline { get; } = deadline;
        public double NextStep { get; set; } = nextStep;
        public string? LastText { get; set; } = lastText;
        public double Walked { get; set; }
        public int Turns { get; set; }
        public double TurnedAt { get; set; } = double.NegativeInfinity;
    }

    private Seek? _seek;
    /// <summary>Seconds between a seek's steps: a player glances at the screen about this often.</summary>
    public const double SeekStepSeconds = 0.5;
    /// <summary>Seconds after a turn that the same words, still up, earn another turn.</summary>
    public const double SeekReconsiderSeconds = 4;

    /// <summary>
    /// One look and one step of a seek. It goes by what the screen shows alone (the watched text, the element that ends
    /// it), never by where anything stands in the game, so the walk is as good as the screen's guidance.
    /// </summary>
    private bool Seeking(Seek s)
    {
        if (_target.IsElementVisible(s.Until))
        {
            _log.Log($"scenario seek: \"{s.Until}\" shows after {s.Walked:0} m and {s.Turns} turns");
            _seek = null;
            return false;
        }
        if (Now >= s.Deadline)
        {
            _seek = null;
            throw new ScenarioException($"seek: \"{s.Until}\" did not show in time ({s.Walked:0} m walked, {s.Turns} turns; \"{s.Watched}\" last said \"{s.LastText}\")");
        }
        if (Now < s.NextStep) return true;
        s.NextStep = Now + SeekStepSeconds;
        var phone = _target.Phone;
        var text = ShownText(s.Watched);
        // Words that stay up unchanged after a turn still say the turn was wrong: a player turns again after a while.
        if (text != null && text.Contains(s.Word, StringComparison.OrdinalIgnoreCase) && (text != s.LastText || Now - s.TurnedAt >= SeekReconsiderSeconds))
            Turn(s, $"\"{s.Watched}\" said \"{text}\"");
        s.LastText = text;
        double step = SimulatedPhone.WalkSpeed * SeekStepSeconds;
        for (int tries = 0; tries < 4; tries++)
        {
            double h = s.Heading * Math.PI / 180;
            var (lat, lng) = GeoSteps.Offset(phone.Latitude, phone.Longitude, step * Math.Cos(h), step * Math.Sin(h));
            if (MetresFromStart(s, lat, lng) <= s.Radius)
            {
                phone.StandAt(lat, lng);
                s.Walked += step;
                break;
            }
            Turn(s, $"the edge of the {s.Radius:0} m round the start");
        }
        return true;
    }

    private void Turn(Seek s, string why)
    {
        s.Heading = (s.Heading + 90) % 360;
        s.Turns++;
        s.TurnedAt = Now;
        _log.Log($"scenario seek: turned to {s.Heading:0}° at {_target.Phone.Latitude:0.000000} {_target.Phone.Longitude:0.000000}: {why}");
    }

    private static double MetresFromStart(Seek s, double lat, double lng)
    {
        double north = (lat - s.StartLat) * 111_320, east = (lng - s.StartLng) * 111_320 * Math.Cos(s.StartLat * Math.PI / 180);
        return Math.Sqrt(north * north + east * east);
    }

    private PosterPictureSource Poster(ScenarioCommand c)
    {
        try
        {
            var poster = SimulatorPosters.Load(_target.Host.Resources, c.Arguments[1]);
            return new PosterPictureSource(poster, (float)c.Number(2, 0.5), (float)c.Number(3, 0), facing: _target.Phone.Attitude);
        }
        catch (ArgumentException e)
        {
            throw new ScenarioException($"{c}: {e.Message}");
        }
    }

    /// <summary>
    /// The phone held upright (rolled level) so that the screen's main camera looks at the named object, in the AR view's
    /// frame (x north, y up, z west), as a player turns to face what they see on the screen.
    /// </summary>
    private PhoneAttitude LookingAt(ScenarioCommand c)
    {
        var screen = _target.Host.CurrentScreen ?? throw new ScenarioException($"{c}: no screen is running");
        var o = InterfaceQuery.Find(screen, c.Arguments[0]) ?? throw new ScenarioException($"{c}: no object \"{c.Arguments[0]}\" on \"{screen.Name}\"");
        var camera = Camera.Main(screen) ?? throw new ScenarioException($"{c}: \"{screen.Name}\" has no camera to look through");
        var d = o.Transform.Position - camera.Transform.Position;
        float across = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        if (across < 1e-4f && MathF.Abs(d.Y) < 1e-4f) throw new ScenarioException($"{c}: the camera stands on \"{c.Arguments[0]}\"");
        float heading = (MathF.Atan2(-d.Z, d.X) * 180f / MathF.PI + 360f) % 360f;
        float down = MathF.Atan2(-d.Y, across) * 180f / MathF.PI;
        return new PhoneAttitude(heading, Math.Clamp(90f - down, 0f, 180f), 0f);
    }

    private void Execute(ScenarioCommand c)
    {
        var phone = _target.Phone;
        string Arg(int i) => c.Arguments[i];
        switch (c.Verb)
        {
            case "stand": phone.StandAt(c.Number(0), c.Number(1)); break;
            case "walk-to":
                phone.WalkTo(c.Number(0), c.Number(1), c.Number(2, SimulatedPhone.WalkSpeed));
                _waitMoving = true;
                break;
            case "turn": phone.Attitude = new PhoneAttitude((float)c.Number(0), (float)c.Number(1, 90), (float)c.Number(2, 0)); break;
            case "look-at": phone.Attitude = LookingAt(c); break;
            case "pose": phone.Attitude = Arg(0) == "flat-north" ? PhoneAttitude.FlatTopTowardsNorth : PhoneAttitude.UprightFacingNorth; break;
            case "tap":
                if (!_target.IsElementVisible(Arg(0))) throw new ScenarioException($"{c}: no element \"{Arg(0)}\" is shown on \"{_target.Host.CurrentScreen?.Name}\"");
                _target.Tap(Arg(0));
                _waitInput = true;
                break;
            case "panel-tap": _target.TapPanel(Arg(0)); _waitInput = true; break;
            case "press":
            {
                if (_finger != null) throw new ScenarioException($"{c}: a finger is already down; \"release\" it first");
                var at = PointerPoint(c);
                _target.PointerDown(at);
                _finger = at;
                _waitInput = true;
                break;
            }
            case "move":
            {
                if (_finger is not { } from) throw new ScenarioException($"{c}: no finger is down; \"press\" first");
                var (_, _, seconds, _) = ScenarioScript.PointerTarget(c.Arguments, c.Verb);
                _glide = (from, PointerPoint(c), Now, seconds);
                break;
            }
            case "release":
            {
                if (_finger is not { } at) throw new ScenarioException($"{c}: no finger is down");
                _target.PointerUp(at);
                _finger = null;
                _waitInput = true;
                break;
            }
            case "type": _target.Type(c.Rest); _waitInput = true; break;
            case "key": _target.PressKey(Arg(0).ToLowerInvariant()); _waitInput = true; break;
            case "wait": _waitUntil = Now + c.Number(0); break;
            case "wait-for": WaitFor(() => _target.IsElementVisible(Arg(0)), () => $"\"{Arg(0)}\" did not appear", c.Number(1, _waitLimit)); break;
            case "wait-for-gone": WaitFor(() => !_target.IsElementVisible(Arg(0)), () => $"\"{Arg(0)}\" did not go", c.Number(1, _waitLimit)); break;
            case "wait-for-text":
            {
                var text = c.Rest[(c.Rest.IndexOf(Arg(0), StringComparison.Ordinal) + Arg(0).Length)..].Trim();
                WaitFor(() => ShownText(Arg(0))?.Contains(text, StringComparison.Ordinal) == true,
                    () => $"\"{Arg(0)}\" did not show \"{text}\" (it shows \"{ShownText(Arg(0)) ?? "nothing"}\")", _waitLimit);
                break;
            }
            case "wait-for-screen": WaitFor(() => _target.Host.CurrentScreen?.Name == Arg(0), () => $"the screen \"{Arg(0)}\" did not open (\"{_target.Host.CurrentScreen?.Name}\" runs)", c.Number(1, _waitLimit)); break;
            case "wait-for-setting":
            {
                var value = c.Arguments.Count > 1 ? c.Rest[(c.Rest.IndexOf(Arg(0), StringComparison.Ordinal) + Arg(0).Length)..].Trim() : null;
                WaitFor(() => SettingHolds(Arg(0), value), () => value == null ? $"the setting \"{Arg(0)}\" was not written" : $"the setting \"{Arg(0)}\" did not become \"{value}\"", _waitLimit);
                break;
            }
            case "wait-for-tiles": WaitFor(TilesLoaded, () => "the map's tiles did not all arrive", c.Number(0, _waitLimit)); break;
            case "wait-for-toggle":
            {
                bool on = Arg(1) == "on";
                WaitFor(() => ToggleOf(Arg(0))?.IsOn == on,
                    () => ToggleOf(Arg(0)) is { } t ? $"\"{Arg(0)}\" did not switch {Arg(1)} (it is {(t.IsOn ? "on" : "off")})" : $"no switch \"{Arg(0)}\" is shown",
                    c.Number(2, _waitLimit));
                break;
            }
            case "wait-for-camera":
                WaitFor(() => phone.Cameras.Source is not DeferredPictureSource { Made: null },
                    () => phone.Cameras.Source is DeferredPictureSource { Problem: { } why } ? $"the camera's picture could not be made: {why}" : "the camera's picture was not made",
                    c.Number(0, _waitLimit));
                break;
            case "wait-frames":
            {
                // What was changed since the last frame is drawn only in a later one: a screenshot after a change waits for it.
                long until = _target.Host.Time.FrameCount + (long)c.Number(0);
                // The scenario's clock moves by at most a frame's share of game time, so on a machine drawing a few frames a
                // second the wait limit alone would end a wait for frames that are coming.
                WaitFor(() => _target.Host.Time.FrameCount >= until, () => $"{c.Number(0):0} frames were not drawn",
                    Math.Max(_waitLimit, c.Number(0) * DesktopHost.MaxFrameSeconds));
                break;
            }
            case "wait-limit": _waitLimit = c.Number(0); break;
            case "screen": _target.Host.LoadScreen(Arg(0)); _waitUntil = Now + 1e-6; break;
            case "permission":
                if (phone.Permissions.PendingPrompt == null) throw new ScenarioException($"{c}: no permission prompt is up");
                phone.Permissions.Answer(Arg(0) == "allow");
                break;
            case "grant": phone.Permissions.Set(Arg(0), Arg(1) == "on"); break;
            case "network": phone.Network.IsOnline = Arg(0) == "on"; break;
            case "location":
                switch (Arg(0))
                {
                    case "on": phone.Location.IsEnabledByUser = true; break;
                    case "off": phone.Location.IsEnabledByUser = false; break;
                    case "fails": phone.Location.FailsToStart = true; break;
                    default: phone.Location.FailsToStart = false; break;
                }
                break;
            case "sound": phone.SoundOn = Arg(0) == "on"; break;
            case "seek":
                _seek = new Seek(Arg(0), Arg(1), Arg(2), c.Number(3), phone.Latitude, phone.Longitude, c.Number(4), Now + c.Number(5, 120), Now, ShownText(Arg(0)));
                break;
            case "noise": phone.GpsNoiseMetres = (float)c.Number(0); break;
            case "disturb": phone.Compass.Disturbance = new System.Numerics.Vector3((float)c.Number(0), (float)c.Number(1), (float)c.Number(2)); break;
            case "camera":
                phone.Cameras.Source = Arg(0) switch
                {
                    "pattern" => new TestPatternPictureSource(),
                    "scene" => _target.SceneCameraSource ?? throw new ScenarioException($"{c}: the game has plugged in no scene renderer"),
                    "poster" => Poster(c),
                    _ => new StillPictureSource(PictureFiles.Load(Arg(1))),
                };
                // The camera films the new source in the next frame: what follows (a screenshot) sees it there.
                _waitUntil = Now + 1e-6;
                break;
            case "gpx":
                phone.PlayTrack(GpxTrack.Parse(File.ReadAllText(Arg(0))), c.Number(1, SimulatedPhone.WalkSpeed));
                _waitMoving = true;
                break;
            case "screenshot":
                Write(Arg(0) + ".png", _target.SavePhoneScreenshot);
                if (c.Arguments.Count == 2) Write(Arg(0) + "-window.png", _target.SaveWindowScreenshot);
                break;
            case "dump": Write(Arg(0) + ".json", _target.SaveStateDump); break;
            case "resize":
                _target.ResizeWindow((int)c.Number(0), (int)c.Number(1));
                _resizeDeadline = _target.Host.Time.RealtimeSinceStartup + 5;
                break;
            case "target-fps": _target.Host.Time.TargetFrameRate = (int)c.Number(0); break;
            case "component-errors": _componentErrorsAllowed = Arg(0) == "allow"; break;
            case "quit": Finish(null); break;
            default: throw new ScenarioException($"{c}: unknown command");
        }
    }

    /// <summary>
    /// Waits from this frame on until <paramref name="met"/> holds; after <paramref name="seconds"/> of scenario time the
    /// run fails with <paramref name="what"/> went wrong (read then, so it can say what the screen showed at the end).
    /// </summary>
    private void WaitFor(Func<bool> met, Func<string> what, double seconds) =>
        _waitFor = (met, () => $"{what()} in time ({seconds:0.###} s)", Now + seconds);

    /// <summary>The text of a shown element, or null when it is not shown.</summary>
    /// <summary>The shown switch of that name or path, or null.</summary>
    private Toggle? ToggleOf(string nameOrPath)
    {
        if (_target.Host.CurrentScreen is not { } screen || InterfaceQuery.Find(screen, nameOrPath) is not { } element) return null;
        return InterfaceQuery.IsVisible(element) ? element.GetComponent<Toggle>() : null;
    }

    private string? ShownText(string nameOrPath)
    {
        if (_target.Host.CurrentScreen is not { } screen || InterfaceQuery.Find(screen, nameOrPath) is not { } element) return null;
        return InterfaceQuery.IsVisible(element) ? InterfaceQuery.TextOf(element) : null;
    }

    /// <summary>True when the settings store holds the key, with the value given as its text or (for a whole number) its number.</summary>
    private bool SettingHolds(string key, string? value)
    {
        var settings = _target.Host.Settings;
        if (!settings.HasKey(key)) return false;
        if (value == null) return true;
        if (settings.GetString(key, "\u0000") == value) return true;
        return int.TryParse(value, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var number)
            && settings.GetInt(key, number == int.MinValue ? 0 : int.MinValue) == number;
    }

    /// <summary>True when the screen has a map and every map on it has all the tiles it shows.</summary>
    private bool TilesLoaded()
    {
        if (_target.Host.CurrentScreen is not { } screen) return false;
        bool any = false;
        foreach (var map in screen.All<TiledMap>())
        {
            if (!map.IsInitialized || !map.TilesLoaded) return false;
            any = true;
        }
        return any;
    }

    /// <summary>The phone-screen point (origin bottom left) a press or move aims at.</summary>
    private System.Numerics.Vector2 PointerPoint(ScenarioCommand c)
    {
        var (name, point, _, _) = ScenarioScript.PointerTarget(c.Arguments, c.Verb);
        if (name != null) return _target.TouchPointOf(name);
        var height = _target.Host.ScreenHeight;
        var p = point!.Value;
        if (p.X > _target.Host.ScreenWidth || p.Y > height)
            throw new ScenarioException($"{c}: the point is outside the {_target.Host.ScreenWidth}×{height} screen");
        return new System.Numerics.Vector2(p.X, height - p.Y);
    }

    private void Write(string fileName, Action<string> save)
    {
        var path = Path.Combine(OutputFolder, fileName);
        save(path);
        WrittenFiles.Add(path);
        _log.Log($"scenario wrote {path}");
    }

    private void Finish(string? failure)
    {
        Finished = true;
        Failure = failure;
        if (failure != null) _log.Error("scenario failed: " + failure);
        else _log.Log("scenario finished");
    }
}
