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

    /// <summary>Changes the screen size; both sides must be positive.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"screen size must be positive, got {width}×{height}");
        ScreenWidth = width;
        ScreenHeight = height;
    }
}
