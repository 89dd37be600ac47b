namespace Wispwatch.Platform.Desktop;

/// <summary>The phone's offline indicator in its status area, shown while the simulated network is switched off.</summary>
internal static class OfflineIndicator
{
    /// <summary>The indicator's word beside its struck-through signal bars.</summary>
    public const string Text = "Offline";
}
