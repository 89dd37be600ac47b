using System.Numerics;

namespace Wispwatch.City;

/// <summary>
/// The ground's height above sea level: gentle moorland hills that fall to the river, whose water lies flat between its
/// banks and drops a few metres from west to east. A pure function of position (no randomness, no files), so the
/// terrain tiles, the camera's scene and every test see the same ground. Defined everywhere on the globe; far from the
/// city it is only rolling hills.
/// </summary>
/// <remarks>
/// Slopes stay under about 6 % and are mostly near 2 %; no ground is lower than the river's surface beside it: a spirit placed at the player's ground height stands within a
/// metre or two of the real ground anywhere in a hunt area. Thread-safe: it holds no state after construction.
/// </remarks>
public sealed class TerrainModel
{
    /// <summary>The river's surface at the frame's origin, metres above sea level.</summary>
    public const double RiverLevelAtOrigin = 118.0;

    /// <summary>How far the river's surface falls per metre travelled east.</summary>
    public const double RiverFallPerMetre = 0.0015;

    /// <summary>The lowest height the model can return anywhere, metres (the river level far to the east).</summary>
    public const double LowestMetres = RiverLevelAtOrigin - RiverFallPerMetre * FallLimitMetres;

    /// <summary>The highest height the model can return anywhere, metres.</summary>
    public const double HighestMetres = RiverLevelAtOrigin + RiverFallPerMetre * FallLimitMetres + ValleyRise + HillAmplitude;

    private const double FallLimitMetres = 6000;
    private const double ValleyRise = 10.0;
    private const double ValleyRiseDistance = 500.0;
    private const double FlatBank = 20.0;
    private const double HillsFullDistance = 700.0;
    private const double CentreLineStep = 10.0;

    // Plane waves in six directions with wavelengths that share no simple ratio, so the sum never repeats within the
    // region and reads as rolling hills rather than as a lattice; the short ones are faint. (direction x, direction y, wavelength m, amplitude m, phase)
    private static readonly (double Dx, double Dy, double Wavelength, double Amplitude, double Phase)[] Waves =
    [
        (0.9563, 0.2924, 3100, 6.0, 0.7),
        (0.2924, 0.9563, 2200, 4.5, 2.1),
        (-0.6561, 0.7547, 1500, 3.0, 4.4),
        (-0.9455, -0.3256, 950, 1.6, 1.3),
        (-0.3256, -0.9455, 640, 0.8, 5.2),
        (0.7314, -0.6820, 410, 0.4, 3.0),
    ];

    private const double HillAmplitude = 6.0 + 4.5 + 3.0 + 1.6 + 0.8 + 0.4;

    private readonly double _centreWest;
    private readonly double[] _centreNorth;
    private readonly double[] _halfWidth;

    /// <param name="frame">The frame whose metres the heights are a function of (the city's).</param>
    /// <param name="riverOutlines">
    /// The river's outer rings in <paramref name="frame"/>'s metres; the valley follows the first one. With none, the
    /// ground is hills only, at the height they have far from the river.
    /// </param>
    public TerrainModel(LocalFrame frame, IReadOnlyList<IReadOnlyList<Vector2>> riverOutlines)
    {
        Frame = frame ?? throw new ArgumentNullException(nameof(frame));
        ArgumentNullException.ThrowIfNull(riverOutlines);
        (_centreWest, _centreNorth, _halfWidth) = riverOutlines.Count > 0 && riverOutlines[0].Count >= 3
            ? CentreLine(riverOutlines[0])
            : (0, [], []);
    }

    /// <summary>The frame whose metres <see cref="HeightAt(double, double)"/> takes.</summary>
    public LocalFrame Frame { get; }

    /// <summary>
    /// The ground's height above sea level, metres, at <paramref name="east"/> and <paramref name="north"/> metres from
    /// the frame's origin; always within [<see cref="LowestMetres"/>, <see cref="HighestMetres"/>]. Not-a-number in,
    /// not-a-number out.
    /// </summary>
    public double HeightAt(double east, double north)
    {
        double hills = 0;
        foreach (var w in Waves)
            hills += w.Amplitude * Math.Sin((w.Dx * east + w.Dy * north) * (2 * Math.PI / w.Wavelength) + w.Phase);
        return Compose(WaterLevelAt(east), DistanceFromBank(east, north), hills);
    }

    // Shifted to be never below zero, so nothing lies lower than the river that drains it.
    private static double Compose(double level, double fromBank, double hills)
    {
        double rise = ValleyRise * (1 - Math.Exp(-fromBank / ValleyRiseDistance));
        double weight = SmoothStep(FlatBank, HillsFullDistance, fromBank);
        return level + rise + weight * 0.5 * (hills + HillAmplitude);
    }

    /// <summary>
    /// The heights of a grid in one go, as <see cref="HeightAt(double, double)"/> gives them (to within 1e-9 m):
    /// <paramref name="into"/>[row × easts.Length + column] is the height at (easts[column], norths[row]). Much faster
    /// than a call per point, since the hills' waves split into a part per column and a part per row.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="into"/> is shorter than the grid.</exception>
    public void HeightsOnGrid(ReadOnlySpan<double> easts, ReadOnlySpan<double> norths, Span<double> into)
    {
        int columns = easts.Length, rows = norths.Length;
        if (into.Length < columns * rows)
            throw new ArgumentException($"{into.Length} places for a grid of {columns} × {rows}", nameof(into));
        int waves = Waves.Length;
        var columnSin = new double[columns * waves];
        var columnCos = new double[columns * waves];
        var level = new double[columns];
        var centre = new double[columns];
        var half = new double[columns];
        for (int c = 0; c < columns; c++)
        {
            double east = easts[c];
            level[c] = WaterLevelAt(east);
            (centre[c], half[c]) = CentreAt(east);
            for (int w = 0; w < waves; w++)
            {
                var wave = Waves[w];
                double a = wave.Dx * east * (2 * Math.PI / wave.Wavelength) + wave.Phase;
                columnSin[c * waves + w] = Math.Sin(a);
                columnCos[c * waves + w] = Math.Cos(a);
            }
        }

        Span<double> rowSin = stackalloc double[waves];
        Span<double> rowCos = stackalloc double[waves];
        for (int r = 0; r < rows; r++)
        {
            double north = norths[r];
            for (int w = 0; w < waves; w++)
            {
                var wave = Waves[w];
                double b = wave.Dy * north * (2 * Math.PI / wave.Wavelength);
                rowSin[w] = Math.Sin(b);
                rowCos[w] = Math.Cos(b);
            }

            for (int c = 0; c < columns; c++)
            {
                double fromBank = _centreNorth.Length == 0 ? double.PositiveInfinity : Math.Max(0, Math.Abs(north - centre[c]) - half[c]);
                double hills = 0;
                int o = c * waves;
                for (int w = 0; w < waves; w++)
                    hills += Waves[w].Amplitude * (columnSin[o + w] * rowCos[w] + columnCos[o + w] * rowSin[w]);
                into[r * columns + c] = Compose(level[c], fromBank, hills);
            }
        }
    }

    /// <summary>The ground's height above sea level, metres, at a point given in degrees.</summary>
    public double HeightAtGeo(double latitude, double longitude) => HeightAt(Frame.EastOf(longitude), Frame.NorthOf(latitude));

    /// <summary>
    /// The river's surface height, metres above sea level, at <paramref name="east"/> metres: the ground's height on its
    /// banks, so water drawn there meets the ground without a step.
    /// </summary>
    public double WaterLevelAt(double east) =>
        RiverLevelAtOrigin - RiverFallPerMetre * Math.Clamp(east, -FallLimitMetres, FallLimitMetres);

    private double DistanceFromBank(double east, double north)
    {
        if (_centreNorth.Length == 0)
            return double.PositiveInfinity;
        var (centre, half) = CentreAt(east);
        return Math.Max(0, Math.Abs(north - centre) - half);
    }

    // The river's middle and half-width across the north-south line at east; (0, 0) without a river.
    private (double Centre, double Half) CentreAt(double east)
    {
        if (_centreNorth.Length == 0)
            return (0, 0);
        double at = (east - _centreWest) / CentreLineStep;
        if (!(at > 0))
            return (_centreNorth[0], _halfWidth[0]);
        if (at >= _centreNorth.Length - 1)
            return (_centreNorth[^1], _halfWidth[^1]);
        int i = (int)at;
        double t = at - i;
        return (_centreNorth[i] + (_centreNorth[i + 1] - _centreNorth[i]) * t, _halfWidth[i] + (_halfWidth[i + 1] - _halfWidth[i]) * t);
    }

    private static double SmoothStep(double from, double to, double x)
    {
        double t = Math.Clamp((x - from) / (to - from), 0, 1);
        return t * t * (3 - 2 * t);
    }

    // The river runs from west to east: across each north-south line its surface is one stretch between two banks, so
    // its middle and half-width, sampled every few metres, describe it well enough for a valley.
    private static (double West, double[] Centre, double[] Half) CentreLine(IReadOnlyList<Vector2> ring)
    {
        float west = float.MaxValue, east = float.MinValue;
        foreach (var p in ring)
        {
            west = Math.Min(west, p.X);
            east = Math.Max(east, p.X);
        }

        int count = Math.Max(2, (int)Math.Ceiling((east - west) / CentreLineStep) + 1);
        var centre = new double[count];
        var half = new double[count];
        double lastCentre = ring[0].Y, lastHalf = 0;
        for (int k = 0; k < count; k++)
        {
            double x = Math.Min(east, west + k * CentreLineStep);
            double low = double.MaxValue, high = double.MinValue;
            for (int i = 0; i < ring.Count; i++)
            {
                var a = ring[i];
                var b = ring[(i + 1) % ring.Count];
                if ((a.X <= x && b.X >= x) || (b.X <= x && a.X >= x))
                {
                    double y = a.X == b.X ? (a.Y + b.Y) / 2 : a.Y + (b.Y - a.Y) * (x - a.X) / (b.X - a.X);
                    low = Math.Min(low, y);
                    high = Math.Max(high, y);
                }
            }

            if (low <= high)
            {
                lastCentre = (low + high) / 2;
                lastHalf = (high - low) / 2;
            }

            centre[k] = lastCentre;
            half[k] = lastHalf;
        }

        return (west, centre, half);
    }
}
