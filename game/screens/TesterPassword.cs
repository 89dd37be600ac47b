using System.Globalization;
using System.Security.Cryptography;
using System.Text;

/// <summary>
/// The testers' password, kept only as a salted PBKDF2-HMAC-SHA256 hash written
/// "pbkdf2-sha256$iterations$salt$hash" (salt and hash in Base64). A typed text matches when it is exactly the
/// password (ordinal, case-sensitive, whole text); the hashes are compared in constant time. Neither the typed
/// text nor the hash is ever logged or shown.
/// </summary>
public sealed class TesterPassword
{
    private const string Scheme = "pbkdf2-sha256";
    private const int MinimumIterations = 10_000;
    private const int MaximumIterations = 10_000_000;

    private readonly int _iterations;
    private readonly byte[] _salt;
    private readonly byte[] _hash;

    private TesterPassword(int iterations, byte[] salt, byte[] hash)
    {
        _iterations = iterations;
        _salt = salt;
        _hash = hash;
    }

    /// <summary>Reads an encoded hash.</summary>
    /// <exception cref="FormatException">The text is not a hash in the form above.</exception>
    public static TesterPassword FromHash(string encoded)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        var parts = encoded.Trim().Split('$');
        if (parts.Length != 4 || parts[0] != Scheme)
            throw new FormatException("a tester password hash reads pbkdf2-sha256$iterations$salt$hash");
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations)
            || iterations < MinimumIterations || iterations > MaximumIterations)
            throw new FormatException($"the hash's iteration count must be a whole number from {MinimumIterations} to {MaximumIterations}");
        byte[] salt, hash;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            hash = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            throw new FormatException("the hash's salt and hash must be Base64");
        }
        if (salt.Length < 8 || hash.Length < 16)
            throw new FormatException("the hash's salt must have at least 8 bytes and its hash at least 16");
        return new TesterPassword(iterations, salt, hash);
    }

    /// <summary>The length of a testers' password, in characters.</summary>
    public const int RequiredLength = 8;

    /// <summary>Hashes a new password with a fresh random salt (for organisers' tools and tests).</summary>
    /// <exception cref="ArgumentException">The password does not have <see cref="RequiredLength"/> characters.</exception>
    public static TesterPassword Create(string password, int iterations = 600_000)
    {
        ArgumentNullException.ThrowIfNull(password);
        if (password.Length != RequiredLength)
            throw new ArgumentException($"A testers' password has {RequiredLength} characters, not {password.Length}.", nameof(password));
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, MinimumIterations);
        var salt = RandomNumberGenerator.GetBytes(16);
        return new TesterPassword(iterations, salt, Derive(password, salt, iterations, 32));
    }

    /// <summary>The encoded form, for a configuration file.</summary>
    public string Encoded => string.Join('$', Scheme, _iterations.ToString(CultureInfo.InvariantCulture),
        Convert.ToBase64String(_salt), Convert.ToBase64String(_hash));

    /// <summary>True when <paramref name="typed"/> is exactly the password.</summary>
    public bool Matches(string? typed)
    {
        if (typed == null) return false;
        var candidate = Derive(typed, _salt, _iterations, _hash.Length);
        return CryptographicOperations.FixedTimeEquals(candidate, _hash);
    }

    /// <summary>Never shows the hash.</summary>
    public override string ToString() => "TesterPassword(hidden)";

    private static byte[] Derive(string password, byte[] salt, int iterations, int length) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, length);
}
