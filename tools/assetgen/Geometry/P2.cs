namespace Wispwatch.Tools.AssetGen.Geometry;

/// <summary>A point or vector in the city's local plane: metres east (X) and north (Y) of the centre.</summary>
internal readonly record struct P2(double X, double Y)
{
    public static P2 operator +(P2 a, P2 b) => new(a.X + b.X, a.Y + b.Y);
    public static P2 operator -(P2 a, P2 b) => new(a.X - b.X, a.Y - b.Y);
    public static P2 operator *(P2 a, double k) => new(a.X * k, a.Y * k);

    public double Length => Math.Sqrt(X * X + Y * Y);

    public P2 Normalised()
    {
        var length = Length;
        return length == 0 ? this : new P2(X / length, Y / length);
    }

    /// <summary>The vector turned a quarter to the left (anticlockwise seen from above).</summary>
    public P2 Left => new(-Y, X);

    public static double Dot(P2 a, P2 b) => a.X * b.X + a.Y * b.Y;

    public static P2 Lerp(P2 a, P2 b, double t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);
}
