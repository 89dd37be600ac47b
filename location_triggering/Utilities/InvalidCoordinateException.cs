using System;

namespace LocationTriggering.Utilities;

/// <summary>
/// Raised when a coordinate is built from a latitude or longitude that is not a number or is
/// infinite. Out-of-range but finite values are never an error: they are normalised instead
/// (see <see cref="MapCoordinate(double, double)"/>).
/// </summary>
public class InvalidCoordinateException : Exception
{
    /// <summary>Creates the error without a message.</summary>
    public InvalidCoordinateException()
    {
    }

    /// <summary>Creates the error with a message.</summary>
    /// <param name="message">The text that describes the rejected coordinate.</param>
    public InvalidCoordinateException(string message)
        : base(message)
    {
    }
}
