namespace Wispwatch.City;

/// <summary>The city's files are missing or cannot be read; the message names the file and what is wrong.</summary>
public sealed class CityDataException : Exception
{
    public CityDataException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
