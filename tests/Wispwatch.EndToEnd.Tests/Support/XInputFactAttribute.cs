namespace Wispwatch.EndToEnd.Tests.Support;

/// <summary>A window test driven by real mouse and keyboard events; skipped, with the reason, when there is no display or no xdotool.</summary>
public sealed class XInputFactAttribute : FactAttribute
{
    public XInputFactAttribute()
    {
        if (XvfbDisplay.Display == null) Skip = "no display for the window: " + XvfbDisplay.Problem;
        else if (!XInput.Available) Skip = "xdotool is not installed (apt-get install xdotool)";
    }
}
