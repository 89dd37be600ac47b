using ZXing;
using ZXing.Common;
using ZXing.QrCode.Internal;

namespace Wispwatch.Platform;

/// <summary>
/// ZXing's QR detector with a second chance for a code seen from the side. ZXing keeps three finder patterns only when
/// their module sizes are within 1.4 of each other, and samples the grid at the one size it works out from their
/// distances; a poster turned 45° close to the lens shows its near finder patterns half again as large as the far one,
/// and foreshortens the distances, so both fail. <see cref="ReadLoosely"/> picks the three candidates that best make
/// the corner of a square (sizes up to 2.2 apart, sides up to 2 apart) and samples the grid at every size near the
/// estimates, each with the alignment pattern searched ever wider and without it. One detector belongs to one picture.
/// </summary>
public sealed class TolerantQrDetector : Detector
{
    // Enough for a code and the finder-like marks around it (bricks, text); more only make the search slower.
    private const int MostCandidates = 12;

    /// <summary>A detector on <paramref name="image"/>, black modules set.</summary>
    public TolerantQrDetector(BitMatrix image) : base(image) { }

    /// <summary>The finder patterns ZXing's own detection settled on, or null when it found no three that fit.</summary>
    public FinderPatternInfo? Settled { get; private set; }

    /// <inheritdoc />
    protected override DetectorResult processFinderPatternInfo(FinderPatternInfo info)
    {
        Settled = info;
        return base.processFinderPatternInfo(info);
    }

    /// <summary>
    /// The text of the code whose finder patterns are among <paramref name="candidates"/> (the possible centres ZXing's
    /// finder reported on this picture, in the order found; only the first 12 are looked at), read with
    /// <paramref name="decoder"/>; null when no three candidates make a readable code. The three ZXing settled on are
    /// tried again at other grid sizes too.
    /// </summary>
    public string? ReadLoosely(IReadOnlyList<FinderPattern> candidates, Decoder decoder, IDictionary<DecodeHintType, object> hints)
    {
        ArgumentNullException.ThrowIfNull(candidates);
        ArgumentNullException.ThrowIfNull(decoder);
        if (Settled is { } settled && Sample(settled.TopLeft, settled.TopRight, settled.BottomLeft, decoder, hints) is { } again) return again;
        if (BestCorner(candidates) is not { } corner) return null;
        if (Settled is { } s && SameTriple(s, corner)) return null;
        return Sample(corner[1], corner[2], corner[0], decoder, hints);
    }

    private static bool SameTriple(FinderPatternInfo info, FinderPattern[] corner) =>
        ReferenceEquals(info.BottomLeft, corner[0]) && ReferenceEquals(info.TopLeft, corner[1]) && ReferenceEquals(info.TopRight, corner[2]);

    // The three candidates closest to a right angle between sides of similar length, ordered bottom left, top left, top
    // right; null when none comes near.
    private static FinderPattern[]? BestCorner(IReadOnlyList<FinderPattern> candidates)
    {
        int n = Math.Min(candidates.Count, MostCandidates);
        FinderPattern[]? best = null;
        float bestScore = 0.6f;
        var triple = new FinderPattern[3];
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
                for (int k = j + 1; k < n; k++)
                {
                    triple[0] = candidates[i];
                    triple[1] = candidates[j];
                    triple[2] = candidates[k];
                    float small = Math.Min(triple[0].EstimatedModuleSize, Math.Min(triple[1].EstimatedModuleSize, triple[2].EstimatedModuleSize));
                    float large = Math.Max(triple[0].EstimatedModuleSize, Math.Max(triple[1].EstimatedModuleSize, triple[2].EstimatedModuleSize));
                    if (large > 2.2f * small) continue;
                    ResultPoint.orderBestPatterns(triple);
                    float top = Distance(triple[1], triple[2]), left = Distance(triple[1], triple[0]), across = Distance(triple[2], triple[0]);
                    // Finder centres of the smallest code lie 14 modules apart.
                    if (Math.Max(top, left) > 2f * Math.Min(top, left) || Math.Min(top, left) < 10f * (small + large) / 2f) continue;
                    float score = MathF.Abs(across * across - top * top - left * left) / (across * across) + (large / small - 1f) / 2f;
                    if (score >= bestScore) continue;
                    bestScore = score;
                    best = [triple[0], triple[1], triple[2]];
                }
        return best;
    }

    // Tries the grid size (4k + 17 modules) nearest each estimate (overall, from the top side, from the left side, and
    // their mean) and the sizes either side of the overall one.
    private string? Sample(FinderPattern topLeft, FinderPattern topRight, FinderPattern bottomLeft, Decoder decoder, IDictionary<DecodeHintType, object> hints)
    {
        float module = calculateModuleSize(topLeft, topRight, bottomLeft);
        if (!(module >= 1f)) return null;
        float acrossTop = Distance(topLeft, topRight) / ((topLeft.EstimatedModuleSize + topRight.EstimatedModuleSize) / 2f) + 7f;
        float downLeft = Distance(topLeft, bottomLeft) / ((topLeft.EstimatedModuleSize + bottomLeft.EstimatedModuleSize) / 2f) + 7f;
        float overall = (Distance(topLeft, topRight) + Distance(topLeft, bottomLeft)) / 2f / module + 7f;
        int nearest = Nearest(overall);
        Span<int> dimensions = [nearest, Nearest((acrossTop + downLeft) / 2f), Nearest(acrossTop), Nearest(downLeft), nearest - 4, nearest + 4];
        for (int i = 0; i < dimensions.Length; i++)
        {
            int dimension = dimensions[i];
            if (dimension < 21 || dimension > 177 || dimensions[..i].Contains(dimension)) continue;
            if (SampleAt(dimension, module, topLeft, topRight, bottomLeft, decoder, hints) is { } text) return text;
        }
        return null;
    }

    private static int Nearest(float estimate) => 17 + 4 * (int)MathF.Round((estimate - 17f) / 4f);

    private string? SampleAt(int dimension, float module, ResultPoint topLeft, ResultPoint topRight, ResultPoint bottomLeft, Decoder decoder, IDictionary<DecodeHintType, object> hints)
    {
        // Where the bottom right corner would be if the code were seen square on.
        float cornerX = topRight.X - topLeft.X + bottomLeft.X, cornerY = topRight.Y - topLeft.Y + bottomLeft.Y;
        if (ZXing.QrCode.Internal.Version.getProvisionalVersionForDimension(dimension) is { AlignmentPatternCenters.Length: > 0 })
        {
            // The bottom right alignment pattern's centre lies three modules inside that corner.
            float inward = 1f - 3f / (dimension - 7);
            int x = (int)(topLeft.X + inward * (cornerX - topLeft.X)), y = (int)(topLeft.Y + inward * (cornerY - topLeft.Y));
            foreach (float allowance in (ReadOnlySpan<float>)[4f, 8f, 16f])
            {
                AlignmentPattern? alignment;
                try { alignment = findAlignmentInRegion(module, x, y, allowance); }
                catch (ReaderException) { alignment = null; }
                if (alignment == null) continue;
                if (Grid(dimension, topLeft, topRight, bottomLeft, alignment.X, alignment.Y, dimension - 6.5f, decoder, hints) is { } aligned) return aligned;
                break;
            }
        }
        return Grid(dimension, topLeft, topRight, bottomLeft, cornerX, cornerY, dimension - 3.5f, decoder, hints);
    }

    // Samples the grid with the fourth point (x, y) standing for module position (at, at) and decodes it.
    private string? Grid(int dimension, ResultPoint topLeft, ResultPoint topRight, ResultPoint bottomLeft, float x, float y, float at, Decoder decoder, IDictionary<DecodeHintType, object> hints)
    {
        float far = dimension - 3.5f;
        var transform = PerspectiveTransform.quadrilateralToQuadrilateral(3.5f, 3.5f, far, 3.5f, at, at, 3.5f, far,
            topLeft.X, topLeft.Y, topRight.X, topRight.Y, x, y, bottomLeft.X, bottomLeft.Y);
        try
        {
            var bits = GridSampler.Instance.sampleGrid(Image, dimension, dimension, transform);
            return bits == null ? null : decoder.decode(bits, hints)?.Text;
        }
        catch (ReaderException)
        {
            return null;
        }
    }

    private static float Distance(ResultPoint a, ResultPoint b) => ResultPoint.distance(a, b);
}
