using System.Buffers.Binary;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// Whether a file is laid out as a TrueType or OpenType font before the native font loader reads it: that loader
/// trusts the file's own offsets, so a file that is not a font (or is cut short) can make it read past its end and
/// bring the whole program down rather than fail.
/// </summary>
internal static class FontFile
{
    private const int HeaderBytes = 12, TableRecordBytes = 16;

    /// <summary>
    /// True when the file starts with a font's signature and every table its directory lists lies inside the file;
    /// false for anything else, including a file that cannot be read.
    /// </summary>
    public static bool LooksSound(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length < HeaderBytes) return false;
            uint signature = BinaryPrimitives.ReadUInt32BigEndian(bytes);
            // 1.0 and "true" are TrueType outlines, "OTTO" OpenType's; collections ("ttcf") are not loaded.
            if (signature is not (0x00010000u or 0x74727565u or 0x4F54544Fu)) return false;
            int tables = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(4));
            if (tables == 0 || HeaderBytes + (long)tables * TableRecordBytes > bytes.Length) return false;
            for (int i = 0; i < tables; i++)
            {
                var record = bytes.AsSpan(HeaderBytes + i * TableRecordBytes, TableRecordBytes);
                long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
                if (offset + length > bytes.Length) return false;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
