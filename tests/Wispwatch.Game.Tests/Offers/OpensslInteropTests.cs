/*
 * Runs codes in both directions between EntryModel and the openssl program, with the shipped key
 * given to openssl in hexadecimal.
 */
using Wispwatch.Game.Tests.Support;

namespace Wispwatch.Game.Tests.Offers;

/// <summary>Organisers make codes with openssl; the game's codes and openssl's must be the same.</summary>
public sealed class OpensslInteropTests
{
    public OpensslInteropTests() => OfferKeys.UseShippedKey();

    /// <summary>
    /// The key is passed as it is, without a salt, so equal texts give equal codes. "-a -A" selects
    /// Base64 on a single line, the form that EntryModel writes.
    /// </summary>
    private static string[] Cipher(params string[] more) =>
        ["enc", "-des-ede3", "-K", OfferKeys.ShippedHex, "-nosalt", "-a", "-A", .. more];

    [NeedsProgramFact("openssl", "openssl")]
    public void A_code_made_by_openssl_decrypts_in_the_game()
    {
        foreach (var plain in new[] { "marketsquare", "", "12345678", "u&comma;1,Ada Lovelace,ada@example.org,library" })
        {
            var code = PeerProgram.Run("openssl", Cipher(), plain).Trim();

            Assert.Equal(plain, EntryModel.Decrypt(code));
            // Decrypting alone would not show that both sides write identical text, so the codes
            // themselves are compared too.
            Assert.Equal(EntryModel.Encrypt(plain), code);
        }
    }

    [NeedsProgramFact("openssl", "openssl")]
    public void A_code_made_by_the_game_decrypts_with_openssl()
    {
        var record = new EntryModel("player-7", "Ada, Countess", "ada@example.org", "oldmill");

        var plain = PeerProgram.Run("openssl", Cipher("-d"), record.getEncodedString() + "\n");

        // The comma inside the name is still escaped, because openssl only decrypts and does not
        // split the record.
        Assert.Equal("player-7,Ada&comma; Countess,ada@example.org,oldmill", plain);
    }
}
