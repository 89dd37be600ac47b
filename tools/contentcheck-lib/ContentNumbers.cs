using System.Globalization;
using System.Xml.Linq;

namespace Wispwatch.Tools.ContentCheck;

/// <summary>How the checker tells a number that is written but not finite from one that is not a number at all.</summary>
internal static class ContentNumbers
{
    /// <summary>
    /// True when the attribute reads as a number, as the game's readers parse numbers, that is not finite ("NaN",
    /// "Infinity", or too large for a 32-bit float); the game refuses those as not being numbers.
    /// </summary>
    public static bool IsNonFinite(XAttribute attribute) =>
        float.TryParse(attribute.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && !float.IsFinite(value);
}
