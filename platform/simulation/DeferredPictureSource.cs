namespace Wispwatch.Platform;

/// <summary>
/// A picture source that is made on a worker the first time a picture is asked of it, so that what it costs to make
/// (reading a city, decoding its posters) is paid only by a run that films, and never before the first frame. Until it
/// is made the picture is black, as a phone's camera shows while it starts. A source that cannot be made stays black
/// and says why in <see cref="Problem"/>.
/// </summary>
public sealed class DeferredPictureSource : ICameraPictureSource
{
    private readonly Func<ICameraPictureSource?> _make;
    private Task<ICameraPictureSource?>? _making;
    private Texture? _blackened;
    private int _blackenedVersion;

    /// <param name="make">Makes the real source; runs once, on a worker. Null or an exception leaves the picture black.</param>
    public DeferredPictureSource(Func<ICameraPictureSource?> make) => _make = make;

    /// <summary>The real source once it is made, else null.</summary>
    public ICameraPictureSource? Made => _making is { IsCompletedSuccessfully: true } t ? t.Result : null;

    /// <summary>Why the source could not be made, or null (also while it is being made).</summary>
    public string? Problem => _making switch
    {
        { IsFaulted: true } t => t.Exception!.GetBaseException().Message,
        { IsCompletedSuccessfully: true, Result: null } => "nothing to film",
        _ => null,
    };

    /// <summary>Starts making the source now (on a worker) rather than at the first picture; later calls do nothing.</summary>
    public void Prepare() => _making ??= Task.Run(_make);

    /// <inheritdoc />
    public void Render(CameraView view, Texture target)
    {
        Prepare();
        if (Made is { } made)
        {
            made.Render(view, target);
            return;
        }
        if (ReferenceEquals(target, _blackened) && target.Version == _blackenedVersion) return;
        var px = target.Pixels;
        Array.Clear(px);
        for (int i = 3; i < px.Length; i += 4) px[i] = 255;
        target.Touch();
        (_blackened, _blackenedVersion) = (target, target.Version);
    }
}
