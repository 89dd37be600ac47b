namespace Wispwatch.Platform;

/// <summary>
/// A picture a camera draws into instead of the screen. After each frame in which a target drew a camera into it,
/// <see cref="Texture"/> holds the picture (RGBA, top row first) and its version has changed; headless hosts draw nothing,
/// so the texture keeps what it had. The texture can be shown by an image widget or handed to a picture reader.
/// </summary>
public sealed class RenderTarget
{
    /// <summary>Creates a target of the given size in pixels.</summary>
    public RenderTarget(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"render target size must be positive, got {width}×{height}");
        Texture = new Texture(width, height, name);
    }

    /// <summary>Draws into an existing picture (a camera picture, for example), which keeps its size and identity.</summary>
    public RenderTarget(Texture texture) => Texture = texture ?? throw new ArgumentNullException(nameof(texture));

    /// <summary>Width in pixels.</summary>
    public int Width => Texture.Width;
    /// <summary>Height in pixels.</summary>
    public int Height => Texture.Height;
    /// <summary>The picture drawn into this target.</summary>
    public Texture Texture { get; }
    /// <summary>How many times a target has drawn into it (set by the drawing target).</summary>
    public long DrawCount { get; set; }
}
