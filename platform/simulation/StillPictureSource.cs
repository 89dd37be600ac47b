using System.Runtime.InteropServices;

namespace Wispwatch.Platform;

/// <summary>
/// A still picture (for example a print of a sponsor's QR code) held up in front of the camera, as a photo of it would
/// come out: scaled by one factor both ways to the largest size that fits <see cref="Share"/> of the camera picture's
/// width and height, centred, on a plain light surround (never stretched, never cut), so that a code held up to the
/// offers screen lies inside its scan frame. Nearest pixel, so a code's modules stay sharp. The picture does not change,
/// so it is drawn into a camera picture once, and again only when either changes.
/// </summary>
public sealed class StillPictureSource : ICameraPictureSource
{
    /// <summary>The border's colour, RGBA: a light grey like the table a print lies on.</summary>
    public static readonly (byte R, byte G, byte B, byte A) Border = (226, 226, 222, 255);

    private Texture? _drawnInto;
    private int _drawnVersion, _pictureVersion;
    private int[] _columns = [];

    /// <summary>How much of the camera picture's width and height a print held up at arm's length fills, by default.</summary>
    public const float HeldUpShare = 0.62f;

    /// <summary>Shows <paramref name="picture"/> filling up to <paramref name="share"/> (above 0, at most 1) of each side.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The share is not above 0 and at most 1.</exception>
    public StillPictureSource(Texture picture, float share = HeldUpShare)
    {
        Picture = picture ?? throw new ArgumentNullException(nameof(picture));
        Share = share > 0 && share <= 1 ? share : throw new ArgumentOutOfRangeException(nameof(share), $"a share of {share}; above 0, at most 1");
    }

    /// <summary>The picture shown.</summary>
    public Texture Picture { get; }

    /// <summary>The most of the camera picture's width and of its height the picture fills (1: edge to edge).</summary>
    public float Share { get; }

    /// <summary>
    /// Where <see cref="Picture"/> lands in a camera picture of <paramref name="width"/> × <paramref name="height"/> pixels:
    /// its left column, top row (rows counted from the top) and size in pixels, each side at least 1.
    /// </summary>
    public (int X, int Y, int Width, int Height) Placement(int width, int height)
    {
        int sw = Picture.Width, sh = Picture.Height;
        int boxW = Math.Max(1, (int)Math.Round(width * (double)Share)), boxH = Math.Max(1, (int)Math.Round(height * (double)Share));
        // Whichever side fills its box first sets the one scale; the other side is rounded to the nearest pixel.
        bool widthFills = (long)sw * boxH >= (long)sh * boxW;
        int w = widthFills ? boxW : Math.Clamp((int)Math.Round((double)sw * boxH / sh), 1, boxW);
        int h = widthFills ? Math.Clamp((int)Math.Round((double)sh * boxW / sw), 1, boxH) : boxH;
        return ((width - w) / 2, (height - h) / 2, w, h);
    }

    /// <inheritdoc />
    public void Render(CameraView view, Texture target)
    {
        if (ReferenceEquals(target, _drawnInto) && target.Version == _drawnVersion && Picture.Version == _pictureVersion) return;
        int w = target.Width, h = target.Height, sw = Picture.Width, sh = Picture.Height;
        var (left, top, pw, ph) = Placement(w, h);
        var src = MemoryMarshal.Cast<byte, uint>(Picture.Pixels.AsSpan());
        var dst = MemoryMarshal.Cast<byte, uint>(target.Pixels.AsSpan());
        uint border = BitConverter.IsLittleEndian
            ? (uint)(Border.R | Border.G << 8 | Border.B << 16 | Border.A << 24)
            : (uint)(Border.R << 24 | Border.G << 16 | Border.B << 8 | Border.A);
        if (_columns.Length != pw) _columns = new int[pw];
        for (int x = 0; x < pw; x++) _columns[x] = Math.Min(sw - 1, (int)((long)x * sw / pw));
        for (int y = 0; y < h; y++)
        {
            var row = dst.Slice(y * w, w);
            if (y < top || y >= top + ph)
            {
                row.Fill(border);
                continue;
            }
            row[..left].Fill(border);
            row[(left + pw)..].Fill(border);
            int sy = Math.Min(sh - 1, (int)((long)(y - top) * sh / ph));
            var from = src.Slice(sy * sw, sw);
            var to = row.Slice(left, pw);
            if (sw == pw) from.CopyTo(to);
            else for (int x = 0; x < pw; x++) to[x] = from[_columns[x]];
        }
        target.Touch();
        (_drawnInto, _drawnVersion, _pictureVersion) = (target, target.Version, Picture.Version);
    }
}
