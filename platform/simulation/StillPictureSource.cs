using System.Runtime.InteropServices;

namespace Wispwatch.Platform;

/// <summary>
/// A still picture (for example a photo of a sponsor's QR code) scaled to fill the camera picture, nearest pixel. The
/// picture does not change, so it is drawn into a camera picture once, and again only when either changes.
/// </summary>
public sealed class StillPictureSource : ICameraPictureSource
{
    private Texture? _drawnInto;
    private int _drawnVersion, _pictureVersion;
    private int[] _columns = [];

    /// <summary>Shows <paramref name="picture"/>.</summary>
    public StillPictureSource(Texture picture) => Picture = picture;

    /// <summary>The picture shown.</summary>
    public Texture Picture { get; }

    /// <inheritdoc />
    public void Render(CameraView view, Texture target)
    {
        if (ReferenceEquals(target, _drawnInto) && target.Version == _drawnVersion && Picture.Version == _pictureVersion) return;
        int w = target.Width, h = target.Height, sw = Picture.Width, sh = Picture.Height;
        var src = MemoryMarshal.Cast<byte, uint>(Picture.Pixels.AsSpan());
        var dst = MemoryMarshal.Cast<byte, uint>(target.Pixels.AsSpan());
        if (_columns.Length != w) _columns = new int[w];
        for (int x = 0; x < w; x++) _columns[x] = Math.Min(sw - 1, (int)((long)x * sw / w));
        for (int y = 0; y < h; y++)
        {
            int sy = Math.Min(sh - 1, (int)((long)y * sh / h));
            var from = src.Slice(sy * sw, sw);
            var to = dst.Slice(y * w, w);
            if (sw == w) from.CopyTo(to);
            else for (int x = 0; x < w; x++) to[x] = from[_columns[x]];
        }
        target.Touch();
        (_drawnInto, _drawnVersion, _pictureVersion) = (target, target.Version, Picture.Version);
    }
}
