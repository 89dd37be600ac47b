namespace Wispwatch.Platform;

/// <summary>
/// One map tile in the XYZ scheme: zoom level <see cref="Z"/> (0 = the whole world in one tile), column <see cref="X"/>
/// counted from the west (180° W) and row <see cref="Y"/> counted from the north (about 85.05° N), both in [0, 2^Z).
/// </summary>
public readonly record struct TileId(int Z, int X, int Y)
{
    /// <summary>The row in the TMS order that tile stores use (counted from the south): 2^Z − 1 − Y.</summary>
    public int TmsY => (1 << Z) - 1 - Y;

    /// <summary>The tile one level up that covers this one; the tile itself at level 0.</summary>
    public TileId Parent => Z == 0 ? this : new TileId(Z - 1, X >> 1, Y >> 1);

    /// <summary>True when the column and row lie inside the level's grid and the level is in [0, 30].</summary>
    public bool IsValid => Z is >= 0 and <= 30 && X >= 0 && Y >= 0 && X < (1L << Z) && Y < (1L << Z);

    /// <summary>The tile of XYZ row <paramref name="y"/> given as a TMS row (counted from the south).</summary>
    public static TileId FromTms(int z, int x, int tmsY) => new(z, x, (1 << z) - 1 - tmsY);

    /// <inheritdoc />
    public override string ToString() => $"{Z}/{X}/{Y}";
}
