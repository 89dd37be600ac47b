using Raylib_cs;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// A picture drawn on the GPU for a texture (a render target's, or the simulated camera's): shown straight from the
/// GPU, copied into the texture's pixels only when someone reads them. The GPU keeps rows bottom first.
/// </summary>
internal sealed class GpuRenderPicture : IGpuPicture
{
    private readonly int _drawingThread = Environment.CurrentManagedThreadId;

    public GpuRenderPicture(int width, int height)
    {
        Gpu = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(Gpu.Texture, TextureFilter.Bilinear);
        Width = width;
        Height = height;
    }

    public RenderTexture2D Gpu { get; private set; }
    public int Width { get; }
    public int Height { get; }
    public bool IsFreed => Gpu.Id == 0;
    /// <summary>Copies back so far, for the figures.</summary>
    public static long Readbacks { get; private set; }

    public unsafe bool CopyTo(byte[] rgba)
    {
        // GL belongs to the window's thread; a worker reading the pixels gets the last copy instead.
        if (Environment.CurrentManagedThreadId != _drawingThread || IsFreed || rgba.Length != Width * Height * 4) return false;
        var data = (byte*)Rlgl.ReadTexturePixels(Gpu.Texture.Id, Width, Height, PixelFormat.UncompressedR8G8B8A8);
        if (data == null) return false;
        try
        {
            int row = Width * 4;
            for (int y = 0; y < Height; y++) new ReadOnlySpan<byte>(data + (Height - 1 - y) * row, row).CopyTo(rgba.AsSpan(y * row, row));
        }
        finally { Raylib.MemFree(data); }
        Readbacks++;
        return true;
    }

    public void Free()
    {
        if (IsFreed) return;
        Raylib.UnloadRenderTexture(Gpu);
        Gpu = default;
    }
}
