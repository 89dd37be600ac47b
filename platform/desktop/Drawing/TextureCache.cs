using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// GPU copies of the engine's in-memory textures, uploaded again whenever a texture's version changes (camera pictures
/// change every frame, icons never). Entries of textures nobody holds any more are dropped with them.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version = int.MinValue;
        public int Width, Height;
    }

    private readonly ConditionalWeakTable<Texture, Entry> _entries = new();
    private readonly List<(WeakReference<Texture> Texture, Entry Entry)> _all = new();

    /// <summary>The GPU texture for <paramref name="texture"/>, uploaded when new or changed.</summary>
    public unsafe Texture2D Get(Texture texture)
    {
        if (!_entries.TryGetValue(texture, out var e))
        {
            e = new Entry();
            _entries.Add(texture, e);
            _all.Add((new WeakReference<Texture>(texture), e));
        }
        if (e.Version == texture.Version && e.Gpu.Id != 0) return e.Gpu;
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
        return e.Gpu;
    }

    /// <summary>Frees the GPU copies of textures that nobody holds any more (screens that were left, pictures replaced).</summary>
    public void Sweep()
    {
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            if (_all[i].Texture.TryGetTarget(out _)) continue;
            if (_all[i].Entry.Gpu.Id != 0) Raylib.UnloadTexture(_all[i].Entry.Gpu);
            _all.RemoveAt(i);
        }
    }

    /// <summary>How many textures have a GPU copy.</summary>
    public int Count => _all.Count;

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var (_, e) in _all) if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
        _all.Clear();
    }
}
