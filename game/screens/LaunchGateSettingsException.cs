/// <summary>A launch gate setting that cannot be used; the message names its key (never a secret's value).</summary>
public sealed class LaunchGateSettingsException : InvalidOperationException
{
    public LaunchGateSettingsException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
