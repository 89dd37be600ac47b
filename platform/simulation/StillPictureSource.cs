namespace Wispwatch.Platform;

/// <summary>A still picture (for example a photo of a sponsor's QR code) scaled to fill the camera picture, nearest pixel.</summary>
public sealed class StillPictureSource : ICameraPictureSource
{
    /// <summary>Shows <paramref name="picture"/>.</summary>
    public StillPictureSource(Texture picture) => Picture = picture;

    /// <summary>The picture shown.</summary>
    public Texture Picture { get; }

    /// <inheritdoc />
    public void Render(CameraView view, Texture target)
    {
        int w = target.Width, h = target.Height, sw = Picture.Width, sh = Picture.Height;
        var src = Picture.Pixels;
        var dst = target.Pixels;
        for (int y = 0; y < h; y++)
        {
            int sy = Math.Min(sh - 1, y * sh / h);
            for (int x = 0; x < w; x++)
            {
                int sx = Math.Min(sw - 1, x * sw / w);
                Buffer.BlockCopy(src, (sy * sw + sx) * 4, dst, (y * w + x) * 4, 4);
            }
        }
        target.Touch();
    }
}
