using System;
using System.Collections.Generic;
using System.Globalization;

namespace LocationTriggering;

/// <summary>Reads the points of a coordinate text ("lat,lng" items separated by a character).</summary>
internal static class CoordinateText
{
    public static IEnumerable<MapCoordinate> Read(string text, char latLngSplit, char pointSplit, bool longitudeFirst, IFormatProvider formatProvider)
    {
        text = text.TrimEnd(pointSplit);
        if (pointSplit == '\n')
        {
            // Lines ended by CR LF: the trailing CRs and LFs go, each CR becomes a LF and each pair of
            // LFs one LF, in one pass (a blank line between CR LF lines survives as an empty item).
            text = text.TrimEnd('\r').TrimEnd('\n').Replace('\r', '\n').Replace("\n\n", "\n");
        }

        var coordinates = new List<MapCoordinate>();
        foreach (string rawItem in text.Split(pointSplit))
        {
            string item = latLngSplit == ' ' ? rawItem : rawItem.Replace(" ", string.Empty);
            string[] parts = item.Split(latLngSplit);
            if (parts.Length < 2)
            {
                throw new FormatException($"The coordinate \"{item}\" has no '{latLngSplit}' between its two numbers.");
            }

            double first = ParseNumber(parts[0], item, formatProvider);
            double second = ParseNumber(parts[1], item, formatProvider);
            coordinates.Add(longitudeFirst ? new MapCoordinate(second, first) : new MapCoordinate(first, second));
        }

        return coordinates;
    }

    private static double ParseNumber(string part, string item, IFormatProvider formatProvider)
    {
        if (double.TryParse(part, NumberStyles.Float, formatProvider, out double value))
        {
            return value;
        }

        throw new FormatException($"The coordinate \"{item}\" holds \"{part}\", which is not a number.");
    }
}
