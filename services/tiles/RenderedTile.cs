using System.Security.Cryptography;

namespace Wispwatch.Services.Tiles;

/// <summary>A tile's bytes with the strong entity tag derived from them.</summary>
public sealed class RenderedTile
{
    public RenderedTile(byte[] bytes)
    {
        Bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(bytes, hash);
        ETag = "\"" + Convert.ToHexStringLower(hash[..12]) + "\"";
    }

    public byte[] Bytes { get; }

    /// <summary>The entity tag in its quoted header form, e.g. "\"3f9a…\"": equal bytes, equal tag.</summary>
    public string ETag { get; }
}
