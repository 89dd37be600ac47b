namespace Wispwatch.Platform.Desktop;

/// <summary>Frames per second and the mean work of a frame over the last second, for the panel's readout.</summary>
internal sealed class FrameRateMeter
{
    private readonly Queue<(double At, double WorkMs)> _frames = new();
    private double _work;

    /// <summary>Mean milliseconds of work of the frames in the last second (0 before the first).</summary>
    public double MeanWorkMilliseconds => _frames.Count == 0 ? 0 : _work / _frames.Count;

    /// <summary>Counts a frame at <paramref name="now"/> seconds that took <paramref name="workMs"/> of work, and returns how many frames fell in the second up to it.</summary>
    public int Count(double now, double workMs = 0)
    {
        _frames.Enqueue((now, workMs));
        _work += workMs;
        while (_frames.Count > 0 && _frames.Peek().At <= now - 1.0) _work -= _frames.Dequeue().WorkMs;
        return _frames.Count;
    }
}
