namespace Wispwatch.Platform.Desktop;

/// <summary>
/// Where the phone screen's note about a pending permission prompt goes: a slim band across the top edge, or across the
/// bottom edge when a control the player might look for lies under the top one (the note must not hide what the screen
/// asks them to tap next).
/// </summary>
internal static class PromptNote
{
    /// <summary>The text of the note.</summary>
    public const string Text = "Permission requested: answer it in the simulator panel";

    /// <summary>The band's height in pixels for a phone screen of <paramref name="width"/> pixels, and its text size.</summary>
    public static (float Band, float TextSize) Size(int width)
    {
        float text = MathF.Max(14, width / 30f);
        return (MathF.Ceiling(text * 1.8f), text);
    }

    /// <summary>
    /// The band's rectangle in screen pixels (origin at the bottom left, as the layout counts): the top edge unless one of
    /// <paramref name="controls"/> reaches into it and none reaches into the bottom one.
    /// </summary>
    public static UiRect Band(IEnumerable<UiRect> controls, int width, int height)
    {
        var (band, _) = Size(width);
        var top = new UiRect(0, height - band, width, band);
        var bottom = new UiRect(0, 0, width, band);
        var shown = controls.ToList();
        bool Covers(UiRect r) => shown.Any(c => Overlaps(c, r));
        return Covers(top) && !Covers(bottom) ? bottom : top;
    }

    private static bool Overlaps(UiRect a, UiRect b) => a.Width > 0 && a.Height > 0 && a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
