using System.Runtime.InteropServices;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// Finds functions that a native library carries but does not export: the window library has its window-system layer
/// linked in and keeps that layer's calls to itself, yet its file still lists them in the full symbol table. The
/// address of one exported function, seen both in the table and in memory, gives where the library was loaded; a
/// table that disagrees with memory yields nothing, so a rebuilt or stripped library is never called blind.
/// Linux (ELF, 64-bit, little-endian) only.
/// </summary>
internal sealed class LinkedSymbols
{
    private readonly Dictionary<string, ulong> _values;
    private readonly nint _bias;

    private LinkedSymbols(Dictionary<string, ulong> values, nint bias) { _values = values; _bias = bias; }

    /// <summary>
    /// The symbols of the loaded library whose file name ends with <paramref name="fileName"/>, checked against its
    /// exported <paramref name="anchor"/>; null when the library is not loaded, its file has no full symbol table, or
    /// the table does not match what is in memory.
    /// </summary>
    public static LinkedSymbols? Of(string fileName, string anchor, IReadOnlyCollection<string> wanted)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var path = LoadedPath(fileName);
            if (path == null || !NativeLibrary.TryLoad(path, out var handle) || !NativeLibrary.TryGetExport(handle, anchor, out var exported)) return null;
            var names = new HashSet<string>(wanted) { anchor };
            var values = Read(File.ReadAllBytes(path), names);
            if (!values.TryGetValue(anchor, out var anchorValue)) return null;
            return new LinkedSymbols(values, exported - (nint)anchorValue);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException) { return null; }
    }

    /// <summary>The address of a function found in the table, or zero.</summary>
    public nint Address(string name) => _values.TryGetValue(name, out var v) && v != 0 ? _bias + (nint)v : 0;

    private static string? LoadedPath(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash >= 0 && line.EndsWith(fileName, StringComparison.Ordinal)) return line[slash..];
        }
        return null;
    }

    /// <summary>The values of the named functions in the file's full symbol table (section type 2).</summary>
    internal static Dictionary<string, ulong> Read(ReadOnlySpan<byte> elf, IReadOnlySet<string> names)
    {
        var found = new Dictionary<string, ulong>();
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1) return found;
        ulong sectionsAt = U64(elf, 0x28);
        int sectionSize = U16(elf, 0x3A), sections = U16(elf, 0x3C);
        for (int i = 0; i < sections; i++)
        {
            int at = checked((int)sectionsAt + i * sectionSize);
            if (U32(elf, at + 4) != 2) continue;
            int tableAt = (int)U64(elf, at + 0x18), tableSize = (int)U64(elf, at + 0x20), entry = (int)U64(elf, at + 0x38);
            int link = (int)U32(elf, at + 0x28);
            int namesAt = (int)U64(elf, checked((int)sectionsAt + link * sectionSize) + 0x18);
            if (entry < 24) return found;
            for (int s = tableAt; s + entry <= tableAt + tableSize; s += entry)
            {
                // Functions only (type 2), defined in the file (section index not 0).
                if ((elf[s + 4] & 0xf) != 2 || U16(elf, s + 6) == 0) continue;
                int nameAt = namesAt + (int)U32(elf, s);
                int end = elf[nameAt..].IndexOf((byte)0);
                if (end <= 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(elf.Slice(nameAt, end));
                if (names.Contains(name)) found[name] = U64(elf, s + 8);
            }
        }
        return found;
    }

    private static ushort U16(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
    private static uint U32(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
    private static ulong U64(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
