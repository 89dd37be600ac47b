using System.Runtime.InteropServices;
using Wispwatch.Platform;

namespace Wispwatch.Bench.Screens;

/// <summary>
/// Stands in for the window's GPU in a headless run: every upload keeps a native copy of the pixels (as a driver would
/// keep the texture), and <see cref="Sweep"/> frees the copies of disposed textures, as the window's texture cache does,
/// so process memory shows whether GPU copies are let go.
/// </summary>
public sealed class SimulatedGpuUploader : IPictureUploader, IDisposable
{
    private readonly Dictionary<Texture, (IntPtr Memory, long Bytes)> _copies = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _gone = new();

    /// <summary>Bytes held as GPU copies now.</summary>
    public long Bytes { get; private set; }

    /// <summary>Textures with a copy now.</summary>
    public int Count => _copies.Count;

    public void Upload(Texture texture)
    {
        if (_copies.ContainsKey(texture) || texture.IsDisposed) return;
        long bytes = texture.ByteSize;
        var memory = Marshal.AllocHGlobal((nint)bytes);
        Marshal.Copy(texture.Pixels, 0, memory, texture.Pixels.Length);
        _copies[texture] = (memory, bytes);
        Bytes += bytes;
    }

    /// <summary>Frees the copies of textures that were disposed.</summary>
    public void Sweep()
    {
        _gone.Clear();
        foreach (var (texture, _) in _copies) if (texture.IsDisposed) _gone.Add(texture);
        foreach (var texture in _gone)
        {
            var (memory, bytes) = _copies[texture];
            Marshal.FreeHGlobal(memory);
            Bytes -= bytes;
            _copies.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (var (memory, _) in _copies.Values) Marshal.FreeHGlobal(memory);
        _copies.Clear();
        Bytes = 0;
    }
}
