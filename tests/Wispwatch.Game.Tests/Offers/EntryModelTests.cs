/*
 * Checks how an EntryModel record becomes an encrypted Base64 code and is read back, and how
 * OfferCodeKey accepts or refuses a key. A record is laid out as text by ToString, with its commas
 * escaped, and then encrypted; reading decrypts the code, splits the text and undoes the escape.
 * The key is static state that the tests share, so the class puts the shipped one in place before
 * a test and again after it.
 */
using System.Security.Cryptography;
using Wispwatch.Game.Tests.Support;

namespace Wispwatch.Game.Tests.Offers;

public sealed class EntryModelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so a case starts with the shipped key
    /// whatever ran before it.
    /// </summary>
    public EntryModelTests() => OfferKeys.UseShippedKey();

    /// <summary>
    /// The test of unusable keys leaves a refused key behind; without this, Encrypt would go on
    /// throwing in tests that run later in the process.
    /// </summary>
    public void Dispose() => OfferKeys.UseShippedKey();

    /// <summary>
    /// Pairs the four fields written with the four expected back; they differ only where a field
    /// holds the escape text itself.
    /// </summary>
    public static TheoryData<string[], string?[]> RecordsThroughTheirCode => new()
    {
        // A comma inside a field travels escaped and comes back.
        { ["id-1", "Ada, Countess", "ada@example.org", "marketsquare"], ["id-1", "Ada, Countess", "ada@example.org", "marketsquare"] },
        // The escape itself written in a field cannot be told from an escaped comma.
        { ["id-2", "&comma;", "x", "oldmill"], ["id-2", ",", "x", "oldmill"] },
        { ["", "", "", ""], ["", "", "", ""] },
        { ["ünïcødé ✓", "名前", "☎ 0123", "library"], ["ünïcødé ✓", "名前", "☎ 0123", "library"] },
    };

    [Theory]
    [MemberData(nameof(RecordsThroughTheirCode))]
    public void A_record_comes_back_from_its_code(string[] fields, string?[] expected)
    {
        var code = new EntryModel(fields[0], fields[1], fields[2], fields[3]).getEncodedString();
        var back = new EntryModel(code);

        Assert.Equal(expected, new[] { back.userUniqueID, back.userName, back.userContact, back.locationID });
    }

    /// <summary>
    /// Fewer than four fields make the whole record null, while a fifth is dropped. The split comes
    /// before the unescaping: "u&amp;comma;1,n,c,l&amp;comma;x" has three real commas, so it gives
    /// four fields, and only then do the first and last regain theirs.
    /// </summary>
    [Theory]
    [InlineData("a,b,c", null, null, null, null)]
    [InlineData("a,b,c,d,e", "a", "b", "c", "d")]
    [InlineData(",,,", "", "", "", "")]
    [InlineData("", null, null, null, null)]
    [InlineData("u&comma;1,n,c,l&comma;x", "u,1", "n", "c", "l,x")]
    public void A_plain_text_is_read_as_four_fields_or_none(string plain, string? id, string? name, string? contact, string? location)
    {
        var record = new EntryModel(EntryModel.Encrypt(plain));

        Assert.Equal(new[] { id, name, contact, location }, new[] { record.userUniqueID, record.userName, record.userContact, record.locationID });
    }

    /// <summary>
    /// Null fields are written as empty ones, so a record of four nulls still has its three commas
    /// and would be read back as empty strings, not nulls.
    /// </summary>
    [Fact]
    public void The_text_layout_escapes_commas_and_joins_with_commas()
    {
        Assert.Equal("u&comma;1,Ada,a@b,marketsquare", new EntryModel("u,1", "Ada", "a@b", "marketsquare").ToString());
        Assert.Equal(",,,", new EntryModel(null, null, null, null).ToString());
    }

    /// <summary>
    /// Triple DES works in blocks of 8 bytes and the padding adds 1 to 8 bytes. Seven bytes
    /// therefore fit one block, while eight need a second block that holds only padding. "é" is one
    /// character but two bytes in UTF-8, still one block.
    /// </summary>
    [Theory]
    [InlineData("", 8)]
    [InlineData("1234567", 8)]
    [InlineData("12345678", 16)]
    [InlineData("123456789", 16)]
    [InlineData("é", 8)]
    public void Codes_are_whole_blocks_with_at_least_one_byte_of_padding(string plain, int cipherBytes)
    {
        var code = EntryModel.Encrypt(plain);

        Assert.Equal(cipherBytes, Convert.FromBase64String(code).Length);
        // Base64 writes 4 characters for every 3 bytes begun: 8 bytes give 10 / 3 * 4 = 12
        // characters and 16 bytes give 18 / 3 * 4 = 24.
        Assert.Equal((cipherBytes + 2) / 3 * 4, code.Length);
        Assert.DoesNotContain('\n', code);
        Assert.Equal(plain, EntryModel.Decrypt(code));
    }

    [Fact]
    public void The_empty_text_gives_twelve_base64_characters_and_the_same_code_every_time()
    {
        Assert.Equal(12, EntryModel.Encrypt("").Length);
        Assert.Equal(EntryModel.Encrypt("marketsquare"), EntryModel.Encrypt("marketsquare"));
    }

    /// <summary>
    /// Two ways to fail: text that is not Base64 gives a FormatException, while Base64 whose bytes
    /// are no valid cipher text gives a CryptographicException. 12 and 3 bytes are not whole
    /// blocks; 16 and 64 bytes are, and fail only once their padding is checked.
    /// </summary>
    public static TheoryData<string, Type> Garbage => new()
    {
        { "not base64 at all!", typeof(FormatException) },
        { "====", typeof(FormatException) },
        { "https://example.org/menu", typeof(FormatException) },
        { Convert.ToBase64String(new byte[12]), typeof(CryptographicException) },
        { Convert.ToBase64String(new byte[3]), typeof(CryptographicException) },
        { "", typeof(CryptographicException) },
        { Convert.ToBase64String(new byte[16]), typeof(CryptographicException) },
        { Convert.ToBase64String(Enumerable.Range(0, 64).Select(i => (byte)(i * 37)).ToArray()), typeof(CryptographicException) },
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void Decrypting_what_is_no_code_fails_with_an_error(string garbage, Type error)
    {
        var thrown = Record.Exception(() => EntryModel.Decrypt(garbage));

        // Accepts subclasses too, because the cipher may throw a more specific exception than the
        // one listed.
        Assert.IsAssignableFrom(error, thrown);
    }

    [Fact]
    public void Random_codes_fail_as_codes_or_name_no_area_never_anything_else()
    {
        // The fixed seed makes the same 3000 codes on each run, so a failure can be repeated.
        var random = new Random(714);
        var areaIds = new[] { "marketsquare", "oldmill", "churchyard", "quillbridge", "lanterntheatre", "hollowgreen",
            "stationroad", "library", "riversidemeadow", "rookeryhall" };
        int decrypted = 0;
        for (int i = 0; i < 3000; i++)
        {
            // Lengths run from 0 to 39, and only 8, 16, 24 and 32 are whole blocks. About 200 of
            // the 2000 clean codes therefore reach the padding check, and roughly one of those is
            // expected to pass it.
            var bytes = new byte[random.Next(0, 40)];
            random.NextBytes(bytes);
            var base64 = Convert.ToBase64String(bytes);
            // Two in three are Base64; the rest carry characters outside its alphabet somewhere.
            var code = i % 3 != 0 ? base64 : base64.Insert(random.Next(0, base64.Length + 1), "*?");
            // The filter lets through just the two exceptions that a caller has to expect. Another
            // exception, or a failed assertion in the block, escapes and fails the test.
            try
            {
                var text = EntryModel.Decrypt(code);
                decrypted++;
                Assert.DoesNotContain(text, areaIds);
            }
            catch (Exception e) when (e is FormatException or CryptographicException)
            {
            }
        }
        // About one random block in 256 ends in a valid padding byte by chance; such a code decrypts, to nonsense.
        Assert.InRange(decrypted, 0, 20);
    }

    [Fact]
    public void A_code_made_with_another_key_does_not_decrypt()
    {
        var other = new byte[24];
        // The cast keeps the low eight bits, so the last value, 23 * 11 + 5 = 258, becomes 2.
        for (int i = 0; i < other.Length; i++) other[i] = (byte)(i * 11 + 5);
        using var cipher = TripleDES.Create();
        cipher.Key = other;
        // Mode and padding match the game's own codes, which leaves the key as the only
        // difference. Key and text are fixed, so the chance of a valid padding byte cannot vary
        // between runs.
        var foreign = Convert.ToBase64String(cipher.EncryptEcb("marketsquare"u8.ToArray(), PaddingMode.PKCS7));

        Assert.Throws<CryptographicException>(() => EntryModel.Decrypt(foreign));
    }

    [Fact]
    public void Codes_are_made_and_read_on_many_threads_at_once()
    {
        var results = new string[64];
        // Each iteration writes only its own slot, so the array needs no lock and the results stay
        // in index order.
        Parallel.For(0, results.Length, i => results[i] = EntryModel.Decrypt(EntryModel.Encrypt("area" + i)));

        Assert.Equal(Enumerable.Range(0, 64).Select(i => "area" + i), results);
    }

    /// <summary>
    /// Pairs a key setting with words its problem message must hold. A usable key is Base64 of
    /// exactly 24 bytes, whose first third differs from the second and whose second differs from
    /// the third.
    /// </summary>
    public static TheoryData<string?, string> UnusableKeys => new()
    {
        { null, "is not set" },
        { "   ", "is not set" },
        { "this is not base64!", "is not Base64" },
        { Convert.ToBase64String(new byte[16]), "holds 16 bytes" },
        { Convert.ToBase64String(new byte[32]), "holds 32 bytes" },
        // The first two thirds equal: Triple DES would fall back to single DES.
        { Convert.ToBase64String([.. "abcdefgh"u8, .. "abcdefgh"u8, .. "12345678"u8]), "weak" },
        { Convert.ToBase64String([.. "abcdefgh"u8, .. "12345678"u8, .. "12345678"u8]), "weak" },
    };

    [Theory]
    [MemberData(nameof(UnusableKeys))]
    public void An_unusable_key_leaves_a_clear_problem_and_stops_every_code(string? base64, string said)
    {
        OfferCodeKey.Use(base64);

        Assert.False(OfferCodeKey.IsUsable);
        Assert.Contains(OfferCodeKey.SettingKey, OfferCodeKey.Problem);
        Assert.Contains(said, OfferCodeKey.Problem);
        // The message must not give away the key. Null and blank settings are left out, since
        // there is nothing to trim or the trimmed text is empty, and an empty text is found in
        // every string.
        if (!string.IsNullOrWhiteSpace(base64)) Assert.DoesNotContain(base64.Trim(), OfferCodeKey.Problem!);
        var error = Assert.Throws<OfferCodeKeyException>(() => EntryModel.Encrypt("x"));
        Assert.Equal(OfferCodeKey.Problem, error.Message);
        Assert.Throws<OfferCodeKeyException>(() => EntryModel.Decrypt(EntryModel.Encrypt("")));
    }

    [Fact]
    public void The_shipped_key_is_24_bytes_and_no_caller_can_change_it()
    {
        var copy = EntryModel.key;
        var code = EntryModel.Encrypt("marketsquare");
        // Wipes the array that the property handed out; the checks below hold only if that array
        // is a copy of the key in use.
        Array.Clear(copy);

        Assert.Equal(24, EntryModel.key.Length);
        Assert.Equal(Convert.FromBase64String(OfferKeys.ShippedBase64), EntryModel.key);
        Assert.Equal(code, EntryModel.Encrypt("marketsquare"));
    }
}
