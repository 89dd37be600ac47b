using Wispwatch.City;

namespace Wispwatch.City.Tests;

/// <summary>The committed demo city, read once for all tests.</summary>
internal static class Quillmoor
{
    public static string ConfigPath { get; } =
        CityModel.FindDefaultConfig() ?? throw new InvalidOperationException("assets/city/quillmoor.json not found above the test folder");

    public static CityModel Model => CityModel.Open(ConfigPath);
}
