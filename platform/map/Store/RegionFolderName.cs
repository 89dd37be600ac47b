using System.Text;

namespace Wispwatch.Platform.Map;

/// <summary>
/// Turns a region's name (any text a player types) into one safe folder name and back: letters, digits, '-', '_' and
/// spaces stay, every other character becomes "%XX" per UTF-8 byte, so no name can reach outside the store's folder
/// ("..", slashes, drive letters) or collide with another name.
/// </summary>
internal static class RegionFolderName
{
    /// <summary>Longest folder name the common file systems take, in bytes.</summary>
    public const int MaxFolderNameBytes = 255;

    /// <summary>Why <paramref name="name"/> cannot be a region's folder (blank, or too long once made safe), or null when it can.</summary>
    public static string? Problem(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "A region needs a name.";
        int length = Encoding.UTF8.GetByteCount(Encode(name));
        return length > MaxFolderNameBytes
            ? $"The region name is too long to be a folder: {name.Length} characters make a folder name of {length} bytes, and at most {MaxFolderNameBytes} are possible."
            : null;
    }

    public static string Encode(string name)
    {
        var sb = new StringBuilder(name.Length + 8);
        Span<byte> bytes = stackalloc byte[4];
        foreach (var rune in name.EnumerateRunes())
        {
            if (rune.IsAscii && (char.IsAsciiLetterOrDigit((char)rune.Value) || rune.Value is '-' or '_' or ' '))
            {
                sb.Append((char)rune.Value);
                continue;
            }
            int n = rune.EncodeToUtf8(bytes);
            for (int i = 0; i < n; i++) sb.Append('%').Append(bytes[i].ToString("X2"));
        }
        // A name of spaces only, or one ending in a space, would be trimmed by some file systems.
        if (sb.Length > 0 && sb[^1] == ' ') { sb.Length--; sb.Append("%20"); }
        return sb.ToString();
    }

    public static string? Decode(string folder)
    {
        var bytes = new List<byte>(folder.Length);
        for (int i = 0; i < folder.Length; i++)
        {
            char c = folder[i];
            if (c == '%')
            {
                if (i + 2 >= folder.Length || !byte.TryParse(folder.AsSpan(i + 1, 2), System.Globalization.NumberStyles.HexNumber, null, out var b)) return null;
                bytes.Add(b);
                i += 2;
            }
            else if (c < 128) bytes.Add((byte)c);
            else return null;
        }
        try { return new UTF8Encoding(false, true).GetString(bytes.ToArray()); }
        catch (DecoderFallbackException) { return null; }
    }
}
