namespace Wispwatch.EndToEnd.Tests.Support;

/// <summary>
/// A window test driven by real mouse and keyboard events; without a display or xdotool it is skipped, or failed when the
/// run requires them.
/// </summary>
public sealed class XInputFactAttribute : NeedsFactAttribute
{
    public XInputFactAttribute() : this(RequiredByRun, XInput.Available) { }

    internal XInputFactAttribute(bool required, bool xdotool) =>
        Need(NoDisplay() ?? (xdotool ? null : "xdotool is not installed (apt-get install xdotool)"), required);
}
