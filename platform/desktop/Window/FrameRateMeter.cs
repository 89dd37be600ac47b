namespace Wispwatch.Platform.Desktop;

/// <summary>Frames per second over the last second, for the panel's readout.</summary>
internal sealed class FrameRateMeter
{
    private readonly Queue<double> _frames = new();

    /// <summary>Counts a frame at <paramref name="now"/> seconds and returns how many frames fell in the second up to it.</summary>
    public int Count(double now)
    {
        _frames.Enqueue(now);
        while (_frames.Count > 0 && _frames.Peek() <= now - 1.0) _frames.Dequeue();
        return _frames.Count;
    }
}
