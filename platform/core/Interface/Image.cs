namespace Wispwatch.Platform;

/// <summary>
/// A filled rectangle (a panel) or a picture. Without a picture it is drawn in its colour; with one the picture is stretched
/// over the rectangle, or letter-boxed inside it when <see cref="PreserveAspect"/> is set.
/// </summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    /// <summary>The picture shown, or null for a plain colour.</summary>
    public Texture? Picture { get; set; }

    /// <summary>Keep the picture's proportions inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The part of the picture shown from the left, 0..1 (1 = all; clamped).</summary>
    public float FillAmount { get => _fill; set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    /// <summary>
    /// Where the picture is drawn inside the rectangle's own space (canvas units, relative to the pivot): the whole
    /// rectangle, or the largest part of it with the picture's proportions, centred, when <see cref="PreserveAspect"/> is set.
    /// </summary>
    public UiRect DrawRect()
    {
        var r = RectTransform.Rect;
        if (!PreserveAspect || Picture == null || r.Width <= 0 || r.Height <= 0) return r;
        float aspect = Picture.Width / (float)Picture.Height;
        float w = r.Width, h = r.Width / aspect;
        if (h > r.Height) { h = r.Height; w = h * aspect; }
        return new UiRect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }
}
