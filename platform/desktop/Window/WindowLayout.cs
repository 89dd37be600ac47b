namespace Wispwatch.Platform.Desktop;

/// <summary>
/// Where the phone screen and the simulator panel sit in the window, in logical window pixels (origin top left, as the
/// window system counts). The phone keeps its portrait aspect and fills the height left of the panel; the panel keeps its
/// width and the window's full height.
/// </summary>
public readonly record struct WindowLayout(RectangleF Phone, RectangleF Panel)
{
    /// <summary>Margin around the phone screen, logical pixels.</summary>
    public const float Margin = 0f;

    /// <summary>The layout for a window of the given size, a phone of the given aspect (width / height) and a panel width.</summary>
    public static WindowLayout For(float windowWidth, float windowHeight, float phoneAspect, float panelWidth)
    {
        if (phoneAspect <= 0 || !float.IsFinite(phoneAspect)) throw new ArgumentOutOfRangeException(nameof(phoneAspect), "the phone's aspect must be positive");
        float panel = Math.Clamp(panelWidth, 0, Math.Max(0, windowWidth - 64));
        float areaW = Math.Max(1, windowWidth - panel);
        float areaH = Math.Max(1, windowHeight);
        float h = areaH, w = h * phoneAspect;
        if (w > areaW) { w = areaW; h = w / phoneAspect; }
        float x = (areaW - w) / 2f, y = (areaH - h) / 2f;
        return new WindowLayout(new RectangleF(x, y, w, h), new RectangleF(areaW, 0, panel, areaH));
    }

    /// <summary>
    /// A window point as a phone-screen pixel with the origin at the bottom left, given the phone's size in pixels; null when
    /// the point is outside the phone screen.
    /// </summary>
    public System.Numerics.Vector2? ToPhonePixels(float windowX, float windowY, int phonePixelWidth, int phonePixelHeight)
    {
        if (!Phone.Contains(windowX, windowY)) return null;
        float sx = phonePixelWidth / Phone.Width, sy = phonePixelHeight / Phone.Height;
        return new System.Numerics.Vector2((windowX - Phone.X) * sx, phonePixelHeight - (windowY - Phone.Y) * sy);
    }
}
