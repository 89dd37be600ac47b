namespace Wispwatch.Platform;

/// <summary>
/// A picture a drawing target keeps on the GPU for a <see cref="Texture"/> it draws into (a camera's render target, the
/// simulated camera's picture), so the picture can be shown without copying it back, and copied only when asked.
/// </summary>
public interface IGpuPicture
{
    /// <summary>Width in pixels.</summary>
    int Width { get; }
    /// <summary>Height in pixels.</summary>
    int Height { get; }
    /// <summary>
    /// Copies the picture into <paramref name="rgba"/> (Width × Height × 4 bytes, top row first); false when it cannot be
    /// copied now (off the drawing thread, or the GPU copy is gone), leaving <paramref name="rgba"/> as it was.
    /// </summary>
    bool CopyTo(byte[] rgba);
}
