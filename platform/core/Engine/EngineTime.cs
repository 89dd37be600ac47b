namespace Wispwatch.Platform;

/// <summary>The host's clock. Game time advances by each frame's duration; real time is wall-clock since the host started.</summary>
public sealed class EngineTime
{
    /// <summary>Duration of the last frame in seconds (0 before the first frame and while the app is paused).</summary>
    public float DeltaTime { get; internal set; }
    /// <summary>Game time in seconds since the host started (sum of the durations of the frames run while not paused).</summary>
    public double Time { get; internal set; }
    /// <summary>Real seconds since the host started; a headless host advances it with the fixed step.</summary>
    public double RealtimeSinceStartup { get; internal set; }
    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; internal set; }
    /// <summary>The frame rate the app asks for; the desktop target paces itself by it, the headless one ignores it.</summary>
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>0: no vertical sync; 1: wait for every vertical blank.</summary>
    public int VSyncCount { get; set; }
}
