using System.Globalization;

namespace Wispwatch.Tools.AssetGen.Output;

/// <summary>Number formatting for the generated files: always invariant, fixed digits, so output never depends on the machine.</summary>
internal static class Num
{
    public static string Coord(double value) => value.ToString("F7", CultureInfo.InvariantCulture);

    public static string Fixed(double value, int digits) => value.ToString("F" + digits, CultureInfo.InvariantCulture);

    /// <summary>Shortest plain form: 50, 1.5, 0.25.</summary>
    public static string Short(double value) => Math.Round(value, 3).ToString("0.###", CultureInfo.InvariantCulture);
}
