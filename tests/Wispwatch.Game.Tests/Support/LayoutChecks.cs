using Wispwatch.Platform;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Game.Tests.Support;

/// <summary>Checks of a laid-out screen: parts on the screen and apart, texts that fit their boxes at a readable size.</summary>
public static class LayoutChecks
{
    /// <summary>The smallest font, in reference units (a 1080-wide design), that a text may shrink to.</summary>
    public const float SmallestReadable = 30f;

    public static UiRect RectOf(HeadlessHost host, string name)
    {
        host.Layout.Refresh(host.Screen);
        var element = host.Get(name);
        Assert.True(element.ActiveInHierarchy, $"{name} is shown");
        return element.GetComponent<RectTransform>()!.ScreenRect;
    }

    /// <summary>Each element lies on the screen and none overlaps another.</summary>
    public static void AssertApart(HeadlessHost host, params string[] names)
    {
        var screen = new UiRect(0, 0, host.ScreenWidth, host.ScreenHeight);
        var rects = names.Select(n => (Name: n, Rect: RectOf(host, n))).ToList();
        foreach (var (name, rect) in rects)
        {
            Assert.True(rect.Width > 0 && rect.Height > 0, $"{name} has a size");
            Assert.True(rect.X >= -0.5f && rect.Y >= -0.5f && rect.XMax <= screen.XMax + 0.5f && rect.YMax <= screen.YMax + 0.5f,
                $"{name} {rect} lies on the {host.ScreenWidth}×{host.ScreenHeight} screen");
        }
        for (int i = 0; i < rects.Count; i++)
        for (int j = i + 1; j < rects.Count; j++)
        {
            var overlap = rects[i].Rect.Intersect(rects[j].Rect);
            Assert.True(overlap.Width < 0.5f || overlap.Height < 0.5f,
                $"{rects[i].Name} {rects[i].Rect} and {rects[j].Name} {rects[j].Rect} overlap at {host.ScreenWidth}×{host.ScreenHeight}");
        }
    }

    /// <summary>Every shown, non-empty text (below <paramref name="within"/>) fits its box at a readable size.</summary>
    public static void AssertTextsFit(HeadlessHost host, string? within = null)
    {
        host.Layout.Refresh(host.Screen);
        var measurer = new MonospaceTextMeasurer();
        var scope = within == null ? host.Screen.Root : host.Get(within);
        foreach (var text in scope.GetComponentsInChildren<Text>())
        {
            if (!text.SceneObject.ActiveInHierarchy || !text.Enabled || text.Content.Length == 0) continue;
            var rect = text.RectTransform.Rect;
            var name = text.SceneObject.PathFromRoot;
            Assert.True(text.RenderedFontSize >= SmallestReadable, $"\"{text.Content}\" ({name}) shrinks to {text.RenderedFontSize}");
            Assert.True(text.Lines.Count * text.RenderedLineHeight <= rect.Height + 0.5f,
                $"\"{text.Content}\" ({name}) needs {text.Lines.Count} lines in a box {rect.Height:0} high");
            foreach (var line in text.Lines)
                Assert.True(measurer.LineWidth(line, text.RenderedFontSize) <= rect.Width + 0.5f, $"\"{line}\" ({name}) is wider than its box");
        }
    }
}
