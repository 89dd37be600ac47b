using System.Security.Cryptography;
using Microsoft.Extensions.Configuration;

/// <summary>
/// The key of the offer codes, read from the setting <c>Offers:CodeKey</c> (Base64 of 24 bytes; the app ships the demo
/// event's key in its appsettings.json, the environment and the command line override it). The key is a secret: it is
/// never written to a log or shown, and a message about it names only the setting. A key that cannot be used is kept as
/// a problem, so the screens that need it say so at once instead of failing in the middle of a scan.
/// </summary>
public static class OfferCodeKey
{
    /// <summary>The setting that holds the key.</summary>
    public const string SettingKey = "Offers:CodeKey";

    /// <summary>The length of a three-key Triple DES key in bytes.</summary>
    public const int KeyLength = 24;

    private static byte[]? _key;
    private static string _problem = $"{SettingKey} is not set: the offer codes cannot be read.";

    /// <summary>True when a usable key is configured.</summary>
    public static bool IsUsable => Volatile.Read(ref _key) != null;

    /// <summary>Why no key can be used, or null when one can.</summary>
    public static string? Problem => IsUsable ? null : _problem;

    /// <summary>The key itself. Callers must not change it or let it out.</summary>
    /// <exception cref="OfferCodeKeyException">No usable key is configured.</exception>
    internal static byte[] Current => Volatile.Read(ref _key) ?? throw new OfferCodeKeyException(_problem);

    /// <summary>Reads the key from <paramref name="configuration"/>; a missing or unusable one leaves a <see cref="Problem"/> and no key.</summary>
    public static void Apply(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        Use(configuration[SettingKey]);
    }

    /// <summary>
    /// Takes the key from its Base64 text. Unusable: none or blank, not Base64, not 24 bytes, or a key that Triple DES
    /// refuses as weak (two equal thirds, which would make it single DES).
    /// </summary>
    public static void Use(string? base64)
    {
        if (string.IsNullOrWhiteSpace(base64))
        {
            Refuse($"{SettingKey} is not set: the offer codes cannot be read.");
            return;
        }
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(base64.Trim());
        }
        catch (FormatException)
        {
            Refuse($"{SettingKey} is not Base64: it must be the Base64 text of the {KeyLength}-byte key.");
            return;
        }
        if (bytes.Length != KeyLength)
        {
            Refuse($"{SettingKey} holds {bytes.Length} bytes; the offer codes' key is {KeyLength} bytes.");
            return;
        }
        if (TripleDES.IsWeakKey(bytes) || !CipherTakes(bytes))
        {
            Refuse($"{SettingKey} is a weak Triple DES key (two of its thirds are equal); choose another key.");
            return;
        }
        _problem = "";
        Volatile.Write(ref _key, bytes);
    }

    /// <summary>Forgets the key, as at the start of the process (tests).</summary>
    public static void Forget() => Refuse($"{SettingKey} is not set: the offer codes cannot be read.");

    private static void Refuse(string why)
    {
        _problem = why;
        Volatile.Write(ref _key, null);
    }

    private static bool CipherTakes(byte[] bytes)
    {
        try
        {
            using var cipher = TripleDES.Create();
            cipher.Key = bytes;
            return true;
        }
        catch (CryptographicException)
        {
            return false;
        }
    }
}
