namespace Wispwatch.Platform.Desktop;

/// <summary>
/// Where the phone screen and the simulator panel sit in the window, in logical window pixels (origin top left, as the
/// window system counts). The phone comes first: it keeps its portrait aspect and the window's full height, and the panel
/// takes what is left beside it, up to its width; in a window too narrow for both, the panel narrows to
/// <see cref="MinimumPanel"/> (or 45 % of the window, whichever is less) and the phone fits the rest.
/// </summary>
public readonly record struct WindowLayout(RectangleF Phone, RectangleF Panel)
{
    /// <summary>Margin around the phone screen, logical pixels.</summary>
    public const float Margin = 0f;

    /// <summary>The narrowest the panel gets while the window has room for it, logical pixels.</summary>
    public const float MinimumPanel = 330f;

    /// <summary>The layout for a window of the given size, a phone of the given aspect (width / height) and a panel width.</summary>
    public static WindowLayout For(float windowWidth, float windowHeight, float phoneAspect, float panelWidth)
    {
        if (phoneAspect <= 0 || !float.IsFinite(phoneAspect)) throw new ArgumentOutOfRangeException(nameof(phoneAspect), "the phone's aspect must be positive");
        float areaH = Math.Max(1, windowHeight);
        float panel = 0;
        if (panelWidth > 0)
        {
            float phoneFirst = areaH * phoneAspect;
            float least = Math.Min(Math.Min(MinimumPanel, panelWidth), windowWidth * 0.45f);
            panel = Math.Clamp(windowWidth - phoneFirst, Math.Max(0, least), panelWidth);
        }
        float areaW = Math.Max(1, windowWidth - panel);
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
