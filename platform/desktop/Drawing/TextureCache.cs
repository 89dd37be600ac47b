using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// GPU copies of the engine's in-memory textures, uploaded again whenever a texture's version changes (camera pictures
/// change every frame, icons never). The copy of a disposed texture is freed as soon as it is next asked for or at the
/// next sweep; so is that of a texture nobody holds any more. The picture pipeline uploads through it
/// (<see cref="IPictureUploader"/>), so a streamed picture is on the GPU before anything draws it.
/// </summary>
public sealed class TextureCache : IDisposable, IPictureUploader
{
    // An entry is also what a texture whose pixels may leave reads them back from.
    private sealed class Entry : IGpuPicture
    {
        private readonly int _drawingThread = Environment.CurrentManagedThreadId;
        public Texture2D Gpu;
        public int Version = int.MinValue;
        public int Width { get; set; }
        public int Height { get; set; }

        public unsafe bool CopyTo(byte[] rgba)
        {
            // GL belongs to the window's thread; elsewhere (or once the copy is freed) there is nothing to read.
            if (Environment.CurrentManagedThreadId != _drawingThread || Gpu.Id == 0 || rgba.Length != Width * Height * 4) return false;
            var data = (byte*)Rlgl.ReadTexturePixels(Gpu.Id, Width, Height, PixelFormat.UncompressedR8G8B8A8);
            if (data == null) return false;
            try { new ReadOnlySpan<byte>(data, rgba.Length).CopyTo(rgba); }
            finally { Raylib.MemFree(data); }
            return true;
        }
    }

    private readonly ConditionalWeakTable<Texture, Entry> _entries = new();
    private readonly List<(WeakReference<Texture> Texture, Entry Entry)> _all = new();

    /// <summary>The GPU texture for <paramref name="texture"/>, uploaded when new or changed; false for a disposed texture (draw nothing).</summary>
    public bool TryGet(Texture texture, out Texture2D gpu) => TryGet(texture, out gpu, out _);

    /// <summary>
    /// As <see cref="TryGet(Texture, out Texture2D)"/>; a picture drawn on the GPU (a render target's, the simulated
    /// camera's) is handed out as drawn, without a copy, and <paramref name="bottomUp"/> then says its rows are stored
    /// bottom first, so whoever draws it turns its texture coordinates over.
    /// </summary>
    public bool TryGet(Texture texture, out Texture2D gpu, out bool bottomUp)
    {
        bottomUp = false;
        if (!texture.IsDisposed && texture.GpuPicture is GpuRenderPicture { IsFreed: false } drawn)
        {
            gpu = drawn.Gpu.Texture;
            bottomUp = true;
            return true;
        }
        if (!_entries.TryGetValue(texture, out var e))
        {
            if (texture.IsDisposed) { gpu = default; return false; }
            e = new Entry();
            _entries.Add(texture, e);
            _all.Add((new WeakReference<Texture>(texture), e));
        }
        if (texture.IsDisposed)
        {
            Free(e);
            gpu = default;
            return false;
        }
        if (e.Version != texture.Version || e.Gpu.Id == 0) Upload(texture, e);
        gpu = e.Gpu;
        return true;
    }

    /// <inheritdoc />
    void IPictureUploader.Upload(Texture texture) => TryGet(texture, out _);

    private static unsafe void Upload(Texture texture, Entry e)
    {
        fixed (byte* p = texture.Pixels)
        {
            if (e.Gpu.Id != 0 && e.Width == texture.Width && e.Height == texture.Height)
            {
                Raylib.UpdateTexture(e.Gpu, p);
            }
            else
            {
                if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
                var image = new Raylib_cs.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.Gpu = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(e.Gpu, TextureFilter.Bilinear);
                e.Width = texture.Width;
                e.Height = texture.Height;
            }
        }
        e.Version = texture.Version;
        // A picture that is only shown need not be held twice: the GPU's copy is the one kept.
        texture.PixelsUploaded(e);
    }

    private static void Free(Entry e)
    {
        if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
        e.Gpu = default;
        e.Version = int.MinValue;
    }

    /// <summary>Frees the GPU copies of textures that were disposed or that nobody holds any more.</summary>
    public void Sweep()
    {
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            var (weak, entry) = _all[i];
            if (weak.TryGetTarget(out var texture))
            {
                if (texture.IsDisposed) Free(entry);
                continue;
            }
            Free(entry);
            _all.RemoveAt(i);
        }
    }

    /// <summary>How many textures have a GPU copy.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var (_, e) in _all) if (e.Gpu.Id != 0) n++;
            return n;
        }
    }

    /// <summary>Bytes of GPU memory the copies take (4 per pixel).</summary>
    public long GpuBytes
    {
        get
        {
            long n = 0;
            foreach (var (_, e) in _all) if (e.Gpu.Id != 0) n += (long)e.Width * e.Height * 4;
            return n;
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var (_, e) in _all) Free(e);
        _all.Clear();
    }
}
