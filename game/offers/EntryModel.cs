using System.Security.Cryptography;
using System.Text;

/// <summary>
/// A prize-draw entry and the encrypted text codes the game shares with the outside world: the sponsors' QR codes carry
/// a hunt area's id in the same form. A code is the UTF-8 text encrypted with three-key Triple DES (the key's three
/// 8-byte thirds in turn), ECB, PKCS #7 padding, written as standard Base64 without line breaks; the same text always
/// gives the same code.
/// </summary>
public sealed class EntryModel
{
    private const string Separator = ",";
    private const string EscapedSeparator = "&comma;";

    /// <summary>Makes a record from the four texts as they are.</summary>
    public EntryModel(string? userUniqueID, string? userName, string? userContact, string? locationID)
    {
        this.userUniqueID = userUniqueID;
        this.userName = userName;
        this.userContact = userContact;
        this.locationID = locationID;
    }

    /// <summary>
    /// Reads a record from its code. A plain text of fewer than four comma-separated parts gives a record whose fields
    /// are all absent; parts after the fourth are ignored; "&amp;comma;" in a part comes back as ",".
    /// </summary>
    /// <exception cref="FormatException">The code is not Base64.</exception>
    /// <exception cref="CryptographicException">The code is not a whole number of 8-byte blocks, or its padding is not
    /// PKCS #7 padding under the key.</exception>
    /// <exception cref="OfferCodeKeyException">No usable key is configured.</exception>
    public EntryModel(string encodedString)
    {
        var parts = Decrypt(encodedString).Split(Separator);
        if (parts.Length < 4) return;
        userUniqueID = Unescape(parts[0]);
        userName = Unescape(parts[1]);
        userContact = Unescape(parts[2]);
        locationID = Unescape(parts[3]);
    }

    /// <summary>The player's unique identifier.</summary>
    public string? userUniqueID { get; }

    /// <summary>The player's name.</summary>
    public string? userName { get; }

    /// <summary>How the player can be contacted.</summary>
    public string? userContact { get; }

    /// <summary>The id of the hunt area the entry is for.</summary>
    public string? locationID { get; }

    /// <summary>
    /// The Triple DES key of every code, 24 bytes (a copy: nobody changes the key through it). It comes from the
    /// setting <c>Offers:CodeKey</c>, see <see cref="OfferCodeKey"/>.
    /// </summary>
    /// <exception cref="OfferCodeKeyException">No usable key is configured; the message says why.</exception>
    public static byte[] key => (byte[])OfferCodeKey.Current.Clone();

    /// <summary>The record's code: <see cref="Encrypt"/> of <see cref="ToString"/>.</summary>
    public string getEncodedString() => Encrypt(ToString());

    /// <summary>The four fields in order, each with "," written as "&amp;comma;", joined by ","; an absent field is empty.</summary>
    public override string ToString() =>
        string.Join(Separator, Escape(userUniqueID), Escape(userName), Escape(userContact), Escape(locationID));

    /// <summary>
    /// The code of <paramref name="plainText"/>: its UTF-8 bytes padded to the next whole 8-byte block (a whole block of
    /// padding when they already fill whole blocks), so the empty text gives 8 bytes, 12 Base64 characters.
    /// </summary>
    /// <exception cref="OfferCodeKeyException">No usable key is configured.</exception>
    public static string Encrypt(string plainText)
    {
        ArgumentNullException.ThrowIfNull(plainText);
        using var cipher = NewCipher();
        return Convert.ToBase64String(cipher.EncryptEcb(Encoding.UTF8.GetBytes(plainText), PaddingMode.PKCS7));
    }

    /// <summary>The text of <paramref name="encodedString"/>. Safe on any thread, also at the same time: each call has its own cipher.</summary>
    /// <exception cref="FormatException">The code is not Base64.</exception>
    /// <exception cref="CryptographicException">The decoded bytes are not a whole number of 8-byte blocks, or the padding
    /// found after decryption is not PKCS #7 padding.</exception>
    /// <exception cref="OfferCodeKeyException">No usable key is configured.</exception>
    public static string Decrypt(string encodedString)
    {
        ArgumentNullException.ThrowIfNull(encodedString);
        var cipherBytes = Convert.FromBase64String(encodedString);
        // Checked here so that every wrong length fails the same way, whatever the cipher's own checks say.
        if (cipherBytes.Length % 8 != 0)
            throw new CryptographicException($"a code is whole 8-byte blocks; this one decodes to {cipherBytes.Length} bytes");
        using var cipher = NewCipher();
        return Encoding.UTF8.GetString(cipher.DecryptEcb(cipherBytes, PaddingMode.PKCS7));
    }

    private static TripleDES NewCipher()
    {
        var keyBytes = OfferCodeKey.Current;
        var cipher = TripleDES.Create();
        try
        {
            cipher.Key = keyBytes;
            return cipher;
        }
        catch
        {
            cipher.Dispose();
            throw;
        }
    }

    private static string Escape(string? field) => (field ?? "").Replace(Separator, EscapedSeparator, StringComparison.Ordinal);

    private static string Unescape(string part) => part.Replace(EscapedSeparator, Separator, StringComparison.Ordinal);
}
