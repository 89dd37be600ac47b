using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// Scales a canvas so a layout designed for <see cref="ReferenceResolution"/> fits the phone's screen. With
/// <see cref="MatchWidthOrHeight"/> 0 the canvas is as wide as the reference (scale = screen width / reference width);
/// with 1 it is as high (scale = screen height / reference height); values between blend the two in logarithmic space:
/// scale = 2^lerp(log2(w / refW), log2(h / refH), match).
/// </summary>
public sealed class CanvasScaler : Component
{
    private Vector2 _reference = new(800f, 600f);
    private float _match;
    private float _constant = 1f;

    /// <summary>How the scale factor is found.</summary>
    public CanvasScaleMode ScaleMode { get; set { field = value; Touch(); } } = CanvasScaleMode.ScaleWithScreenSize;

    private void Touch() => SceneObject?.Screen?.TouchLayout();

    /// <summary>The resolution the layout was designed for, in canvas units; both sides positive.</summary>
    public Vector2 ReferenceResolution
    {
        get => _reference;
        set
        {
            if (!(value.X > 0) || !(value.Y > 0) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), $"reference resolution must be positive, got {value}");
            _reference = value;
            Touch();
        }
    }

    /// <summary>0 = match the width, 1 = match the height; clamped to [0, 1].</summary>
    public float MatchWidthOrHeight { get => _match; set { _match = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); Touch(); } }

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>; above 0.</summary>
    public float ConstantScaleFactor { get => _constant; set { _constant = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "scale factor must be positive"); Touch(); } }

    /// <summary>The scale factor (pixels per canvas unit) for a screen of the given size in pixels.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return _constant;
        float logW = MathF.Log2(Math.Max(1, screenWidth) / _reference.X);
        float logH = MathF.Log2(Math.Max(1, screenHeight) / _reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * _match);
    }
}
