using ZXing;
using ZXing.Common;

namespace Wispwatch.Platform;

/// <summary>
/// Black and white by the neighbourhood's own light: a pixel is black when it is darker than the mean of the square
/// around it (about a twelfth of the picture's shorter side) by more than <see cref="Margin"/>, so a lamp's glare across
/// a print or a dim corner moves the threshold with it, and a small code far away keeps modules of a pixel or two.
/// Flat parts (no pixel of the square darker by the margin) stay white, so sensor noise makes no specks.
/// </summary>
public sealed class LocalMeanBinarizer : Binarizer
{
    /// <summary>How much darker than its neighbourhood's mean a pixel must be to count as black, as a share of the mean.</summary>
    public const float Margin = 0.1f;

    private readonly int[] _sums;
    private BitMatrix? _matrix;

    /// <summary>Binarises <paramref name="source"/>; <paramref name="sums"/> is kept scratch space of at least (width + 1) × (height + 1).</summary>
    public LocalMeanBinarizer(LuminanceSource source, int[]? sums = null) : base(source)
    {
        int needed = (source.Width + 1) * (source.Height + 1);
        _sums = sums != null && sums.Length >= needed ? sums : new int[needed];
    }

    /// <inheritdoc />
    public override Binarizer createBinarizer(LuminanceSource source) => new LocalMeanBinarizer(source);

    /// <inheritdoc />
    public override BitArray getBlackRow(int y, BitArray row)
    {
        int width = Width;
        if (row == null || row.Size < width) row = new BitArray(width);
        else row.clear();
        return BlackMatrix.getRow(y, row);
    }

    /// <inheritdoc />
    public override BitMatrix BlackMatrix => _matrix ??= Binarise();

    private BitMatrix Binarise()
    {
        int w = Width, h = Height, stride = w + 1;
        var luminance = LuminanceSource.Matrix;
        var sums = _sums;
        Array.Clear(sums, 0, stride);
        for (int y = 0; y < h; y++)
        {
            int rowSum = 0, at = (y + 1) * stride, above = y * stride;
            sums[at] = 0;
            for (int x = 0; x < w; x++)
            {
                rowSum += luminance[y * w + x];
                sums[at + x + 1] = sums[above + x + 1] + rowSum;
            }
        }
        int radius = Math.Max(6, Math.Min(w, h) / 24);
        var matrix = new BitMatrix(w, h);
        for (int y = 0; y < h; y++)
        {
            int y0 = Math.Max(0, y - radius), y1 = Math.Min(h, y + radius + 1);
            for (int x = 0; x < w; x++)
            {
                int x0 = Math.Max(0, x - radius), x1 = Math.Min(w, x + radius + 1);
                long area = (long)(x1 - x0) * (y1 - y0);
                long sum = sums[y1 * stride + x1] - sums[y0 * stride + x1] - sums[y1 * stride + x0] + sums[y0 * stride + x0];
                // value < mean × (1 − margin), in whole numbers: value × area × 10 < sum × 9.
                if (luminance[y * w + x] * area * 10 < sum * 9) matrix[x, y] = true;
            }
        }
        return matrix;
    }
}
