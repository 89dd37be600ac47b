using SkiaSharp;

namespace Wispwatch.Services.Tiles;

/// <summary>
/// A word placed on the map of one zoom: its middle in world pixels (256 per tile at that zoom, from the north-west
/// corner of the world), its turn in degrees clockwise, and the rectangle it covers (halo included).
/// </summary>
internal sealed record PlacedLabel(string Text, SKTypeface Face, float Size, SKColor Ink, double X, double Y, float Angle, float Width, float Height)
{
    /// <summary>Half the diagonal: no part of the label lies further than this from its middle.</summary>
    public double Reach => Math.Sqrt(Width * Width + Height * Height) / 2;

    /// <summary>Whether the two turned rectangles overlap (separating axes), with <paramref name="gap"/> pixels kept between them.</summary>
    public bool Overlaps(PlacedLabel other, float gap)
    {
        if (Math.Abs(X - other.X) > Reach + other.Reach + gap || Math.Abs(Y - other.Y) > Reach + other.Reach + gap)
            return false;
        Span<(double X, double Y)> axes = stackalloc (double, double)[4];
        axes[0] = Axis(Angle);
        axes[1] = Axis(Angle + 90);
        axes[2] = Axis(other.Angle);
        axes[3] = Axis(other.Angle + 90);
        foreach (var axis in axes)
        {
            var (minA, maxA) = Project(axis);
            var (minB, maxB) = other.Project(axis);
            if (maxA + gap <= minB || maxB + gap <= minA)
                return false;
        }

        return true;
    }

    private static (double X, double Y) Axis(float degrees)
    {
        double r = degrees * Math.PI / 180;
        return (Math.Cos(r), Math.Sin(r));
    }

    private (double Min, double Max) Project((double X, double Y) axis)
    {
        var (ux, uy) = Axis(Angle);
        double hw = Width / 2, hh = Height / 2;
        double centre = X * axis.X + Y * axis.Y;
        double extent = Math.Abs(hw * (ux * axis.X + uy * axis.Y)) + Math.Abs(hh * (-uy * axis.X + ux * axis.Y));
        return (centre - extent, centre + extent);
    }
}
