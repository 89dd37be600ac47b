namespace Wispwatch.EndToEnd.Tests.Support;

/// <summary>A test that needs a display; without one it is skipped, or failed when the run requires a display.</summary>
public sealed class WindowFactAttribute : NeedsFactAttribute
{
    public WindowFactAttribute() : this(RequiredByRun) { }

    internal WindowFactAttribute(bool required) => Need(NoDisplay(), required);
}
