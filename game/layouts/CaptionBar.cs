using System.Numerics;
using Wispwatch.Platform;
using static LayoutKit;

/// <summary>The caption of a spoken clip, shown under the top bar while the clip plays.</summary>
internal static class CaptionBar
{
    public static Captions Build(SceneObject canvas)
    {
        var bar = FromTop(Node(canvas, "Caption", active: false), 200, 420);
        Fill(bar, new Vector4(5f / 255, 8f / 255, 20f / 255, 0.86f), catchesPointers: false);
        var words = Label(bar, "CaptionText", "", NightStyle.SmallSize + 2, NightStyle.Moon);
        Rect(words.SceneObject).Stretch(36, 20, 36, 20);
        var captions = canvas.AddComponent<Captions>();
        captions.bar = bar;
        captions.text = words;
        return captions;
    }
}
