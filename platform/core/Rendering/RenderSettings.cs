using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// Drawing settings of one host that are not tied to an object: the ambient light, the sky of cameras that clear to
/// <see cref="CameraClearMode.Sky"/>, and the one-off preparation of the target's drawing programmes.
/// </summary>
public sealed class RenderSettings
{
    /// <summary>Light that reaches every lit surface from all sides, RGB 0..1.</summary>
    public Vector3 AmbientLight { get; set; } = new(0.35f, 0.35f, 0.4f);
    /// <summary>Sky colour at the horizon, RGBA 0..1.</summary>
    public Vector4 SkyHorizonColour { get; set; } = new(0.78f, 0.85f, 0.93f, 1f);
    /// <summary>Sky colour straight up, RGBA 0..1.</summary>
    public Vector4 SkyZenithColour { get; set; } = new(0.33f, 0.52f, 0.82f, 1f);

    /// <summary>
    /// The colour surfaces fade to with their distance from the camera, RGB 0..1: a night that swallows the far ground, so
    /// a leaning view's horizon fades out instead of ending in an edge.
    /// </summary>
    public Vector3 DistanceFadeColour { get; set; }
    /// <summary>
    /// Distances from the camera, world units, where the fade starts (surfaces nearer keep their colour) and where it is
    /// complete; an end not beyond the start switches the fade off, as it is by default.
    /// </summary>
    public (float Start, float End) DistanceFade { get; set; }

    /// <summary>True once <see cref="WarmUp"/> has run.</summary>
    public bool IsWarmedUp { get; private set; }

    /// <summary>Raised once by the first <see cref="WarmUp"/>; a drawing target prepares its programmes and uploads then.</summary>
    public event Action? WarmUpRequested;

    /// <summary>Asks the target to prepare everything it draws with now rather than on first use; later calls do nothing.</summary>
    public void WarmUp()
    {
        if (IsWarmedUp) return;
        IsWarmedUp = true;
        WarmUpRequested?.Invoke();
    }
}
