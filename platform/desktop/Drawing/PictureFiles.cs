using Raylib_cs;

namespace Wispwatch.Platform.Desktop;

/// <summary>Reads and writes picture files (PNG, JPEG, BMP …) as RGBA textures, rows top to bottom.</summary>
public static class PictureFiles
{
    /// <summary>Reads a picture file.</summary>
    /// <exception cref="IOException">The file is missing or not a picture this target reads.</exception>
    public static unsafe Texture Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"no picture file \"{path}\"", path);
        var image = Raylib.LoadImage(path);
        if (image.Data == null || image.Width <= 0) throw new IOException($"\"{path}\" is not a picture this program can read");
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new Texture(image.Width, image.Height, bytes, Path.GetFileNameWithoutExtension(path));
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Writes RGBA pixels (rows top to bottom) as a PNG file.</summary>
    public static unsafe void SavePng(string path, int width, int height, byte[] rgba)
    {
        fixed (byte* p = rgba)
        {
            var image = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!Raylib.ExportImage(image, path)) throw new IOException($"could not write \"{path}\"");
        }
    }
}
