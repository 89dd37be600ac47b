namespace Wispwatch.Platform;

/// <summary>
/// A picture in memory: 8-bit RGBA pixels, rows stored top to bottom. <see cref="Version"/> changes whenever the pixels do,
/// so a drawing target knows when to upload again. <see cref="Dispose"/> ends its life: its pixels are let go and the
/// drawing target frees its GPU copy at its next frame, so pictures that come and go (map tiles) hold steady memory.
/// </summary>
public sealed class Texture : IDisposable
{
    /// <summary>Creates a texture of the given size filled with transparent black.</summary>
    public Texture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size must be positive, got {width}×{height}");
        Width = width; Height = height; Name = name;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>Wraps existing RGBA pixels (top row first); the array is used, not copied.</summary>
    public Texture(int width, int height, byte[] rgba, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size must be positive, got {width}×{height}");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes for {width}×{height} RGBA, got {rgba.Length}", nameof(rgba));
        Width = width; Height = height; _pixels = rgba; Name = name;
    }

    private byte[] _pixels;
    private bool _pixelsBehind;

    /// <summary>The resource name it came from, if any.</summary>
    public string Name { get; }
    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; }
    /// <summary>
    /// RGBA bytes, top row first. For a picture drawn on the GPU (see <see cref="DrawnOnGpu"/>) they are copied from
    /// there when first read after a drawing, so pictures that are only shown are never copied back at all.
    /// </summary>
    public byte[] Pixels
    {
        get
        {
            if (_pixelsBehind) FetchFromGpu();
            return _pixels;
        }
        private set => _pixels = value;
    }

    /// <summary>
    /// The GPU picture this texture was last drawn into, or null when its pixels are its own. A drawing target shows that
    /// picture directly instead of uploading <see cref="Pixels"/>.
    /// </summary>
    public IGpuPicture? GpuPicture { get; private set; }

    /// <summary>True while the GPU holds a newer picture than <see cref="Pixels"/> (they are copied when read).</summary>
    public bool PixelsBehindGpu => _pixelsBehind;

    /// <summary>
    /// Records that a drawing target has drawn a new picture into <paramref name="picture"/>, the GPU side of this
    /// texture: <see cref="Version"/> changes and <see cref="Pixels"/> are copied from the GPU when next read.
    /// </summary>
    public void DrawnOnGpu(IGpuPicture picture)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        GpuPicture = picture ?? throw new ArgumentNullException(nameof(picture));
        _pixelsBehind = true;
        Version++;
    }

    /// <summary>
    /// Whether a drawing target may let <see cref="Pixels"/> go once it holds its own copy of them (set it for pictures
    /// that are only ever shown, such as map tiles). Reading <see cref="Pixels"/> afterwards copies them back from the
    /// target, as for a picture drawn on the GPU. Off by default: the pixels stay.
    /// </summary>
    public bool PixelsMayLeave { get; set; }

    /// <summary>
    /// Tells the texture that a drawing target has just uploaded its current pixels into <paramref name="copy"/>. When
    /// <see cref="PixelsMayLeave"/> is set, the pixels are let go (so the picture is not held twice) and
    /// <see cref="Pixels"/> reads them back from <paramref name="copy"/> when next asked; <see cref="Version"/> stays, as
    /// the copy is of this very picture. Returns whether the pixels were let go.
    /// </summary>
    public bool PixelsUploaded(IGpuPicture copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        if (!PixelsMayLeave || IsDisposed || _pixelsBehind || copy.Width != Width || copy.Height != Height) return false;
        GpuPicture = copy;
        _pixels = [];
        _pixelsBehind = true;
        return true;
    }

    private void FetchFromGpu()
    {
        var picture = GpuPicture;
        // A copy that cannot be made now (not on the drawing thread) leaves the last copied pixels and tries again later.
        if (picture == null || picture.Width != Width || picture.Height != Height) { _pixelsBehind = false; return; }
        // Pixels that were let go come back into an array of their own (transparent until a copy succeeds).
        if (_pixels.Length != Width * Height * 4) _pixels = new byte[Width * Height * 4];
        if (picture.CopyTo(_pixels)) _pixelsBehind = false;
    }
    /// <summary>Changes on every pixel update.</summary>
    public int Version { get; private set; }

    /// <summary>Bytes the pixels take (4 per pixel); 0 once disposed.</summary>
    public long ByteSize => IsDisposed ? 0 : (long)Width * Height * 4;

    /// <summary>True once <see cref="Dispose"/> ran: the texture draws as nothing and its pixels are gone.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Ends the texture's life: the pixels become an empty array, and a drawing target frees its GPU copy. Safe to call
    /// more than once; everything still holding the texture (a material, an image) then shows nothing.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        _pixelsBehind = false;
        GpuPicture = null;
        _pixels = [];
        Version++;
    }

    /// <summary>Replaces the pixels (and size) and bumps <see cref="Version"/>.</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes for {width}×{height} RGBA, got {rgba.Length}", nameof(rgba));
        Width = width; Height = height; _pixels = rgba;
        // Pixels set by hand are the picture now, whatever the GPU drew before.
        _pixelsBehind = false;
        GpuPicture = null;
        Version++;
    }

    /// <summary>
    /// Marks the pixels as changed after an in-place edit. They are the picture from now on: a picture the GPU drew into
    /// this texture before is let go, so a drawing target uploads these pixels instead of showing the GPU's older one.
    /// </summary>
    public void Touch()
    {
        if (!IsDisposed)
        {
            _pixelsBehind = false;
            GpuPicture = null;
        }
        Version++;
    }

    /// <summary>The RGBA colour at (x, y), y counted from the top.</summary>
    public (byte R, byte G, byte B, byte A) GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
