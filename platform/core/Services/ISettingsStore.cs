namespace Wispwatch.Platform;

/// <summary>
/// The phone's persistent key/value store: text keys holding a 32-bit integer or a text.
/// Writes are visible at once to readers; they are durable after <see cref="Flush"/> (stores may flush on their own too).
/// </summary>
public interface ISettingsStore
{
    /// <summary>True when the key holds a value of either kind.</summary>
    bool HasKey(string key);
    /// <summary>The integer under the key, or <paramref name="fallback"/> when absent or holding a text.</summary>
    int GetInt(string key, int fallback = 0);
    /// <summary>The text under the key, or <paramref name="fallback"/> when absent or holding an integer.</summary>
    string GetString(string key, string fallback = "");
    /// <summary>Stores an integer, replacing any value.</summary>
    void SetInt(string key, int value);
    /// <summary>Stores a text, replacing any value.</summary>
    void SetString(string key, string value);
    /// <summary>Removes the key; absent keys are ignored.</summary>
    void DeleteKey(string key);
    /// <summary>Every key, in no particular order (for state dumps and tests).</summary>
    IReadOnlyCollection<string> Keys { get; }
    /// <summary>Makes every write so far durable.</summary>
    void Flush();
    /// <summary>
    /// The host calls this after every frame, on the frame thread, so that a store that saves on its own can save the
    /// changes of one frame together. Stores that need no such boundary ignore it.
    /// </summary>
    void FrameEnded() { }
}
