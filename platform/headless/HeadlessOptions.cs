namespace Wispwatch.Platform.Headless;

/// <summary>Settings of a <see cref="HeadlessHost"/>.</summary>
public sealed class HeadlessOptions
{
    /// <summary>Phone screen width in pixels.</summary>
    public int ScreenWidth { get; init; } = 540;
    /// <summary>Phone screen height in pixels.</summary>
    public int ScreenHeight { get; init; } = 960;
    /// <summary>Seed of the engine's random source and of the phone's GPS noise, so runs repeat.</summary>
    public int Seed { get; init; } = 1;
    /// <summary>Seconds of game time per frame (the fixed step); above 0.</summary>
    public float FrameSeconds { get; init; } = 1f / 60f;
    /// <summary>
    /// The resources folder; null: the repository's assets/Resources, found by walking up from the test's base folder
    /// (an empty folder when there is none).
    /// </summary>
    public string? ResourcesFolder { get; init; }
    /// <summary>Where the settings file lives; null: a fresh temporary folder, deleted when the host is disposed.</summary>
    public string? DataFolder { get; init; }
    /// <summary>Where the phone starts, latitude in degrees.</summary>
    public double Latitude { get; init; }
    /// <summary>Where the phone starts, longitude in degrees.</summary>
    public double Longitude { get; init; }
    /// <summary>Text measuring for layout; null: the monospace estimate.</summary>
    public ITextMeasurer? TextMeasurer { get; init; }
    /// <summary>Also writes every log line here (for example the console while debugging a test).</summary>
    public TextWriter? LogEcho { get; init; }
    /// <summary>
    /// Before each frame, wait (in real time) until every HTTP request in flight has completed, so a request sent in one
    /// frame is answered before the next and runs repeat. Switch off to test requests that take several frames.
    /// </summary>
    public bool WaitForHttp { get; init; } = true;
    /// <summary>
    /// Before each frame, wait (in real time, up to 10 s) until every picture decode started so far has finished, so a
    /// picture asked for in one frame is ready in the next and runs repeat. Switch off to test pictures that take frames.
    /// </summary>
    public bool WaitForPictures { get; init; } = true;
    /// <summary>
    /// What happens when a component's call throws: by default the error is logged and goes on up to the test, which then
    /// fails where the game failed; <see cref="ComponentErrorHandling.LogAndContinue"/> runs on as the window does.
    /// </summary>
    public ComponentErrorHandling ComponentErrors { get; init; } = ComponentErrorHandling.Throw;
    /// <summary>The transport time limit of HTTP requests.</summary>
    public TimeSpan HttpTimeout { get; init; } = TimeSpan.FromSeconds(10);
}
