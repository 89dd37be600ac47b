namespace Wispwatch.Platform;

/// <summary>
/// Colour bars with a band that moves with the phone's heading, so a viewer can tell the picture is live and turning. A
/// picture whose band has not moved is not drawn again.
/// </summary>
public sealed class TestPatternPictureSource : ICameraPictureSource
{
    private static readonly byte[][] Bars =
    [
        [235, 235, 235], [235, 235, 16], [16, 235, 235], [16, 235, 16], [235, 16, 235], [235, 16, 16], [16, 16, 235], [16, 16, 16],
    ];

    private Texture? _drawnInto;
    private int _drawnVersion, _drawnBand;

    /// <inheritdoc />
    public void Render(CameraView view, Texture target)
    {
        int w = target.Width, h = target.Height;
        int band = (int)((view.Attitude.Heading % 360 + 360) % 360 / 360f * w);
        if (ReferenceEquals(target, _drawnInto) && target.Version == _drawnVersion && band == _drawnBand) return;
        var px = target.Pixels;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var c = Bars[Math.Min(Bars.Length - 1, x * Bars.Length / w)];
                int i = (y * w + x) * 4;
                bool marker = Math.Abs(x - band) < Math.Max(2, w / 40) && y > h / 3 && y < 2 * h / 3;
                px[i] = marker ? (byte)255 : c[0];
                px[i + 1] = marker ? (byte)128 : c[1];
                px[i + 2] = marker ? (byte)0 : c[2];
                px[i + 3] = 255;
            }
        }
        target.Touch();
        (_drawnInto, _drawnVersion, _drawnBand) = (target, target.Version, band);
    }
}
