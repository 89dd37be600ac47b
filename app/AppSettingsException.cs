namespace Wispwatch.App;

/// <summary>A setting of the app cannot be used.</summary>
internal sealed class AppSettingsException : Exception
{
    public AppSettingsException(string message) : base(message) { }
}
