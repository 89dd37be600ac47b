using Wispwatch.Platform.Desktop;

namespace Wispwatch.Platform.Desktop.Tests;

public class WindowLayoutTests
{
    [Fact]
    public void The_default_window_is_the_phone_and_the_panel_side_by_side()
    {
        var layout = WindowLayout.For(540 + 380, 960, 540f / 960f, 380);
        Assert.Equal(new RectangleF(0, 0, 540, 960), layout.Phone);
        Assert.Equal(new RectangleF(540, 0, 380, 960), layout.Panel);
    }

    [Theory]
    [InlineData(1380, 960, 540, 960, 380)]     // wider window: the phone keeps its aspect, the panel its width
    [InlineData(920, 1920, 590, 1048.89, 330)] // taller and narrow: the phone comes first, the panel narrows
    [InlineData(1460, 1920, 1080, 1920, 380)]
    [InlineData(740, 600, 337.5, 600, 380)]    // a small window: the phone keeps the full height
    [InlineData(500, 400, 225, 400, 275)]      // smaller still: the panel narrows before the phone shrinks
    public void A_resized_window_keeps_the_phone_portrait_and_first(float w, float h, float phoneW, float phoneH, float panelW)
    {
        var layout = WindowLayout.For(w, h, 540f / 960f, 380);
        Assert.Equal(phoneW, layout.Phone.Width, 2);
        Assert.Equal(phoneH, layout.Phone.Height, 2);
        Assert.Equal(panelW, layout.Panel.Width, 2);
        Assert.True(layout.Phone.Right <= layout.Panel.X + 0.01f);
    }

    [Fact]
    public void Without_a_panel_the_phone_has_the_whole_window()
    {
        var layout = WindowLayout.For(800, 960, 540f / 960f, 0);
        Assert.Equal(0, layout.Panel.Width);
        Assert.Equal(540, layout.Phone.Width, 2);
    }

    [Fact]
    public void Window_points_become_phone_pixels_with_the_origin_at_the_bottom_left()
    {
        var layout = WindowLayout.For(920, 960, 540f / 960f, 380);
        Assert.Equal(new System.Numerics.Vector2(0, 960), layout.ToPhonePixels(0, 0, 540, 960));
        Assert.Equal(new System.Numerics.Vector2(270, 480), layout.ToPhonePixels(270, 480, 540, 960));
        // A phone of twice the pixels (a high-density display) in the same window area.
        Assert.Equal(new System.Numerics.Vector2(20, 1900), layout.ToPhonePixels(10, 10, 1080, 1920));
        Assert.Null(layout.ToPhonePixels(600, 100, 540, 960));
    }

    [Theory]
    // 1100 pixels of work area less a title bar's 40 hold 1060 of the phone's 2400.
    [InlineData(1080, 2400, 380, 1600, 1100, 477 + 380, 1060)]
    // A phone that fits is left at its size.
    [InlineData(540, 960, 380, 1600, 1200, 540 + 380, 960)]
    // Too wide for the area beside the panel: the width decides.
    [InlineData(1080, 1000, 380, 1000, 2000, 620 + 380, 574)]
    public void A_phone_larger_than_the_work_area_is_scaled_down_with_its_shape(int w, int h, int panel, int areaW, int areaH, int windowW, int windowH)
    {
        var (width, height, fit) = DesktopWindow.Fitted(w, h, panel, areaW, areaH);
        Assert.Equal((windowW, windowH), (width, height));
        Assert.True(width <= areaW && height <= areaH);
        Assert.Equal(w / (float)h, (width - panel) / (float)height, 0.01);
        Assert.InRange(fit, 0.01f, 1f);
    }
}
