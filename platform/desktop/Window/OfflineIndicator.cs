namespace Wispwatch.Platform.Desktop;

/// <summary>The phone's offline indicator in its status area, shown while the simulated network is switched off.</summary>
internal static class OfflineIndicator
{
    /// <summary>The indicator's word beside its struck-through signal bars.</summary>
    public const string Text = "Offline";

    /// <summary>
    /// Height of the phone's status strip as a share of the screen's width: 40 units of the screens' 1080-wide design,
    /// the margin they keep free at the top.
    /// </summary>
    public const float StatusStripShare = 40f / 1080f;
}
