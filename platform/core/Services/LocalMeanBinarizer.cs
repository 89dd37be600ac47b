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
    private BitArray? _row;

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
        var row = _row != null && _row.Size >= w ? _row : _row = new BitArray(w);
        var bits = row.Array;
        for (int y = 0; y < h; y++)
        {
            Array.Clear(bits);
            int y0 = Math.Max(0, y - radius), y1 = Math.Min(h, y + radius + 1), rows = y1 - y0;
            int top = y0 * stride, bottom = y1 * stride, at = y * w;
            // Inside the band where the square lies wholly in the picture its size is fixed, so only the edges pay
            // for clamping; the comparison is value < mean × (1 − margin) in whole numbers: value × area × 10 < sum × 9.
            int innerFrom = Math.Min(w, radius), innerTo = Math.Max(innerFrom, w - radius - 1);
            for (int x = 0; x < w; x++)
            {
                if (x == innerFrom && x < innerTo)
                {
                    long area10 = (long)(2 * radius + 1) * rows * 10;
                    for (; x < innerTo; x++)
                    {
                        int x0 = x - radius, x1 = x + radius + 1;
                        long sum = sums[bottom + x1] - sums[top + x1] - sums[bottom + x0] + sums[top + x0];
                        if (luminance[at + x] * area10 < sum * 9) bits[x >> 5] |= 1 << (x & 31);
                    }
                    if (x >= w) break;
                }
                int c0 = Math.Max(0, x - radius), c1 = Math.Min(w, x + radius + 1);
                long area = (long)(c1 - c0) * rows;
                long edgeSum = sums[bottom + c1] - sums[top + c1] - sums[bottom + c0] + sums[top + c0];
                if (luminance[at + x] * area * 10 < edgeSum * 9) bits[x >> 5] |= 1 << (x & 31);
            }
            matrix.setRow(y, row);
        }
        return matrix;
    }
}
