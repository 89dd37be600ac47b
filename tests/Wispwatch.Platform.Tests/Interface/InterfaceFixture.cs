/*
 * Gives interface tests a headless host with their own layout already open, a canvas of a fixed
 * design size and a comparison of rectangles that allows for rounding.
 */
using System.Numerics;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Platform.Tests.Interface;

/// <summary>A headless host running one screen built by the given layout.</summary>
internal static class InterfaceFixture
{
    public static HeadlessHost Run(Action<SceneObject, EngineHost> layout, int width = 540, int height = 960, ITextMeasurer? measurer = null)
    {
        // The screen is registered and opened under the same name. The layout has run by the time
        // the host is returned, so callers can read what it captured; they also dispose of the
        // host.
        var host = new HeadlessHost(new ScreenRegistry().Add("Test", layout),
            new HeadlessOptions { ScreenWidth = width, ScreenHeight = height, TextMeasurer = measurer });
        host.Open("Test");
        return host;
    }

    /// <summary>A canvas for a 1080×1920 design, matching the width.</summary>
    public static Canvas Canvas(SceneObject root, float match = 0f, int sortOrder = 0, string name = "Canvas") =>
        Widgets.Canvas(root, name, 1080, 1920, match, sortOrder);

    public static void AssertRect(UiRect expected, UiRect actual, float tolerance = 0.01f)
    {
        // Each of the four values must differ by less than the tolerance, so a NaN fails too.
        Assert.True(MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance
            && MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"expected {expected}, got {actual}");
    }
}
