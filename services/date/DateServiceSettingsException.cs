namespace Wispwatch.Services.Date;

/// <summary>A setting of the date service that cannot be used; the message names the setting and the value.</summary>
public sealed class DateServiceSettingsException : Exception
{
    public DateServiceSettingsException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
