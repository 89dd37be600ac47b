namespace Wispwatch.Platform.Desktop;

/// <summary>
/// The window's frame readout over the last second: the true frame rate (frames between the first and the last frame
/// of the window, over the time between them, so the two ends of the window are not both counted) and the mean of each
/// frame's figures (<see cref="FrameSample"/>).
/// </summary>
internal sealed class FrameRateMeter
{
    private readonly Queue<(double At, FrameSample Sample)> _frames = new();
    private FrameSample _sum;

    /// <summary>Frames per second over the last second; 0 until two frames were counted.</summary>
    public double FramesPerSecond { get; private set; }

    /// <summary>Mean figures of the frames in the last second (zeros before the first).</summary>
    public FrameSample Mean => _frames.Count == 0 ? default : _sum.Scaled(1.0 / _frames.Count);

    /// <summary>Mean milliseconds of work of the frames in the last second (0 before the first).</summary>
    public double MeanWorkMilliseconds => Mean.WorkMs;

    /// <summary>Counts a frame at <paramref name="now"/> seconds that took <paramref name="workMs"/> of work, and returns how many frames fell in the second up to it.</summary>
    public int Count(double now, double workMs = 0) => Count(now, new FrameSample { WorkMs = workMs });

    /// <summary>Counts a frame at <paramref name="now"/> seconds with its figures; returns how many frames fell in the second up to it.</summary>
    public int Count(double now, in FrameSample sample)
    {
        _frames.Enqueue((now, sample));
        _sum = _sum.Plus(sample, 1);
        while (_frames.Count > 0 && _frames.Peek().At <= now - 1.0) _sum = _sum.Plus(_frames.Dequeue().Sample, -1);
        double span = _frames.Count > 1 ? now - _frames.Peek().At : 0;
        FramesPerSecond = span > 0 ? (_frames.Count - 1) / span : 0;
        return _frames.Count;
    }
}
