namespace Wispwatch.Platform;

/// <summary>The simulated phone's display and device facts. The desktop window updates the size when resized.</summary>
public sealed class SimulatedDevice : IDeviceInfo
{
    /// <summary>Creates a phone of the given screen size in pixels.</summary>
    public SimulatedDevice(int width = 540, int height = 960, float dpi = 320f)
    {
        Resize(width, height);
        Dpi = dpi;
    }

    /// <inheritdoc />
    public int ScreenWidth { get; private set; }
    /// <inheritdoc />
    public int ScreenHeight { get; private set; }
    /// <inheritdoc />
    public float Dpi { get; set; }
    /// <inheritdoc />
    public bool IsMobilePlatform { get; set; } = true;
    /// <inheritdoc />
    public bool CompensateSensors { get; set; }

    /// <inheritdoc />
    public int SleepTimeout { get; set; } = ScreenSleep.SystemSetting;

    /// <summary>
    /// The phone's own time-out: seconds without a touch before the screen sleeps (it dims for the last
    /// <see cref="DimSeconds"/> of them); 0 never sleeps. Negative values count as 0.
    /// </summary>
    public double SleepAfterSeconds { get => _sleepAfter; set => _sleepAfter = double.IsFinite(value) ? Math.Max(0, value) : 0; }
    private double _sleepAfter;

    /// <summary>Seconds the screen is dimmed before it sleeps (or the whole time-out, if that is shorter).</summary>
    public const double DimSeconds = 5;

    /// <summary>Seconds since the last touch (or since the screen woke).</summary>
    public double IdleSeconds { get; private set; }

    /// <summary>True while the screen is dimmed, about to sleep.</summary>
    public bool IsDimmed => !IsAsleep && SleepsNow && IdleSeconds >= _sleepAfter - Math.Min(DimSeconds, _sleepAfter);

    /// <summary>True while the screen sleeps: the game is paused until a touch wakes it.</summary>
    public bool IsAsleep { get; private set; }

    private bool SleepsNow => _sleepAfter > 0 && SleepTimeout != ScreenSleep.NeverSleep;

    /// <summary>Time passes without a touch; the screen dims and then sleeps once the time-out is over (unless held awake).</summary>
    public void Idle(double seconds)
    {
        if (IsAsleep || seconds <= 0) return;
        IdleSeconds += seconds;
        if (!SleepsNow) return;
        if (IdleSeconds >= _sleepAfter) IsAsleep = true;
    }

    /// <summary>A touch: the screen brightens (or wakes) and the time-out starts again; true when it woke the screen.</summary>
    public bool Touched()
    {
        bool woke = IsAsleep;
        IsAsleep = false;
        IdleSeconds = 0;
        return woke;
    }

    /// <summary>Changes the screen size; both sides must be positive.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"screen size must be positive, got {width}×{height}");
        ScreenWidth = width;
        ScreenHeight = height;
    }
}
