namespace Wispwatch.EndToEnd.Tests.Support;

/// <summary>A test that needs a display; skipped, with the reason, only when no display can be had at all.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (XvfbDisplay.Display == null) Skip = "no display for the window: " + XvfbDisplay.Problem;
    }
}
