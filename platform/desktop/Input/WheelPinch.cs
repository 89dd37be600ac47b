using System.Numerics;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// Turns the mouse wheel into the two-finger pinch a phone would see: the first notch puts two fingers down either side of
/// the mouse, each notch spreads them (away from the user: zoom in) or brings them together, and a short pause lifts them.
/// The fingers move far enough at once that no widget under them takes the gesture for a tap.
/// </summary>
internal sealed class WheelPinch
{
    public const int FirstFinger = 1;
    public const int SecondFinger = 2;
    private const float StartSpread = 120f;
    private const float StepFactor = 1.15f;
    private const double LiftAfterSeconds = 0.25;

    private Vector2 _centre;
    private float _spread;
    private double _lastTurn;
    private bool _down;

    /// <summary>True while the two fingers are down.</summary>
    public bool Active => _down;

    /// <summary>Feeds one frame: <paramref name="notches"/> of wheel at <paramref name="at"/> (phone pixels), at time <paramref name="now"/> seconds.</summary>
    public void Frame(PointerRouter router, float notches, Vector2? at, double now)
    {
        if (notches != 0 && at is { } p)
        {
            if (!_down)
            {
                _centre = p;
                _spread = StartSpread;
                router.QueuePointerDown(FirstFinger, _centre - new Vector2(_spread, 0));
                router.QueuePointerDown(SecondFinger, _centre + new Vector2(_spread, 0));
                _down = true;
            }
            _spread = Math.Clamp(_spread * MathF.Pow(StepFactor, notches), 20f, 2000f);
            router.QueuePointerMove(FirstFinger, _centre - new Vector2(_spread, 0));
            router.QueuePointerMove(SecondFinger, _centre + new Vector2(_spread, 0));
            _lastTurn = now;
            return;
        }
        if (_down && now - _lastTurn > LiftAfterSeconds)
        {
            router.QueuePointerUp(FirstFinger, _centre - new Vector2(_spread, 0));
            router.QueuePointerUp(SecondFinger, _centre + new Vector2(_spread, 0));
            _down = false;
        }
    }
}
