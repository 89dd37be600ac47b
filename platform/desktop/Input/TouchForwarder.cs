using System.Numerics;

namespace Wispwatch.Platform.Desktop;

/// <summary>Hands one area's mouse touches to its pointer routing as finger 0: down, moves while held, up.</summary>
internal sealed class TouchForwarder
{
    private const int Finger = 0;
    private bool _down;
    private Vector2? _last;

    public void Frame(PointerRouter router, Vector2? pointer, bool pressed, bool released)
    {
        if (pressed && pointer is { } at)
        {
            router.QueuePointerDown(Finger, at);
            _down = true;
        }
        else if (_down && pointer is { } held && held != _last) router.QueuePointerMove(Finger, held);
        if (released && _down)
        {
            router.QueuePointerUp(Finger, pointer ?? _last ?? Vector2.Zero);
            _down = false;
        }
        _last = pointer;
    }
}
