using Wispwatch.Platform;

/// <summary>
/// Gives the image on its object rounded corners: a white rounded rectangle of the image's own proportions (drawn in
/// code, shared by every image of the same shape) that the image's colour tints. The shape follows the rectangle when
/// it changes size; <see cref="Radius"/> is in the interface's units and is held to half the shorter side, so a
/// switch's track becomes a pill and a square a circle.
/// </summary>
internal sealed class RoundedCorners : Component
{
    private static readonly Dictionary<(int W, int H, int R), Texture> s_shapes = new();

    /// <summary>The corner radius in interface units.</summary>
    public float Radius { get; set; } = 28f;

    private (float W, float H) _shapedFor;

    protected override void LateUpdate() => Shape();

    protected override void Start() => Shape();

    private void Shape()
    {
        if (SceneObject.GetComponent<Image>() is not { } image) return;
        var rect = image.RectTransform.Rect;
        if (rect.Width <= 0 || rect.Height <= 0 || (rect.Width, rect.Height) == _shapedFor) return;
        _shapedFor = (rect.Width, rect.Height);
        // About two picture pixels per interface unit at most, fewer for large shapes: the edge is smoothed anyway.
        float scale = Math.Min(1f, 96f / Math.Min(rect.Width, rect.Height));
        int w = Math.Max(2, (int)MathF.Round(rect.Width * scale)), h = Math.Max(2, (int)MathF.Round(rect.Height * scale));
        int r = (int)MathF.Round(Math.Min(Radius * scale, Math.Min(w, h) / 2f));
        image.Picture = ShapeOf(w, h, r);
    }

    /// <summary>A white rounded rectangle of <paramref name="w"/> × <paramref name="h"/> pixels with corners of radius <paramref name="r"/>.</summary>
    internal static Texture ShapeOf(int w, int h, int r)
    {
        if (s_shapes.TryGetValue((w, h, r), out var known)) return known;
        var pixels = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // Distance outside the rounded rectangle, measured from the centres of the corner circles.
            float cx = Math.Clamp(x + 0.5f, r, w - r), cy = Math.Clamp(y + 0.5f, r, h - r);
            float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
            float outside = MathF.Sqrt(dx * dx + dy * dy) - r;
            float alpha = Math.Clamp(0.5f - outside, 0f, 1f);
            int i = (y * w + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = (byte)(255 * alpha);
        }
        var shape = new Texture(w, h, pixels, $"Rounded{w}x{h}r{r}");
        s_shapes[(w, h, r)] = shape;
        return shape;
    }
}
