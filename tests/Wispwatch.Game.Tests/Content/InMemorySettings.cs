/*
 * Keeps integers and strings in one dictionary under case-sensitive keys, so a later write
 * replaces an earlier one of either type, and nothing outlives the instance.
 */
using Wispwatch.Platform;

namespace Wispwatch.Game.Tests.Content;

/// <summary>A settings store held in memory, for registry tests.</summary>
internal sealed class InMemorySettings : ISettingsStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public bool HasKey(string key) => _values.ContainsKey(key);
    /// <summary>
    /// A value of the other type counts as absent: after SetString with "1", this returns the
    /// fallback.
    /// </summary>
    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : fallback;
    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) && v is string s ? s : fallback;
    public void SetInt(string key, int value) => _values[key] = value;
    public void SetString(string key, string value) => _values[key] = value;
    public void DeleteKey(string key) => _values.Remove(key);
    public IReadOnlyCollection<string> Keys => _values.Keys;
    public void Flush() { }
}
