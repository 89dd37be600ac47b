namespace Wispwatch.Platform.Desktop;

/// <summary>A rectangle in window pixels, origin top left.</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    /// <summary>Right edge.</summary>
    public float Right => X + Width;
    /// <summary>Bottom edge.</summary>
    public float Bottom => Y + Height;
    /// <summary>True when the point lies inside (left and top edges included, right and bottom excluded).</summary>
    public bool Contains(float x, float y) => x >= X && y >= Y && x < Right && y < Bottom;
}
