namespace Wispwatch.Services.Tiles;

/// <summary>
/// Heights as colours: height in metres = −10000 + (R × 65536 + G × 256 + B) × 0.1, so 0.1 m steps from −10 km to
/// about +1667 km. The alpha channel is always opaque.
/// </summary>
public static class TerrainRgb
{
    /// <summary>The height of a pixel's red, green and blue, metres.</summary>
    public static double Decode(byte r, byte g, byte b) => -10000 + (r * 65536 + g * 256 + b) * 0.1;

    /// <summary>The colour nearest to a height in metres; heights outside the range are clamped, not-a-number gives −10 km.</summary>
    public static (byte R, byte G, byte B) Encode(double metres)
    {
        double steps = Math.Round((metres + 10000) * 10);
        int value = double.IsNaN(steps) ? 0 : (int)Math.Clamp(steps, 0, 0xFFFFFF);
        return ((byte)(value >> 16), (byte)(value >> 8), (byte)value);
    }
}
