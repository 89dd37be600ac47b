using Microsoft.Extensions.Configuration;

namespace Wispwatch.Game.Tests.Support;

/// <summary>The offer codes' key as the app ships it, for tests that make or read codes.</summary>
public static class OfferKeys
{
    /// <summary>The shipped settings file's <c>Offers:CodeKey</c>, Base64.</summary>
    public static string ShippedBase64 { get; } = new ConfigurationBuilder().AddJsonFile(Repository.AppSettings).Build()[OfferCodeKey.SettingKey]
        ?? throw new InvalidOperationException($"{Repository.AppSettings} has no {OfferCodeKey.SettingKey}");

    /// <summary>The shipped key's bytes as hexadecimal, as openssl takes a key.</summary>
    public static string ShippedHex => Convert.ToHexString(Convert.FromBase64String(ShippedBase64));

    /// <summary>Makes the shipped key the process's key, as the app's start does.</summary>
    public static void UseShippedKey()
    {
        OfferCodeKey.Apply(new ConfigurationBuilder().AddJsonFile(Repository.AppSettings).Build());
        if (!OfferCodeKey.IsUsable) throw new InvalidOperationException("the shipped key is not usable: " + OfferCodeKey.Problem);
    }
}
