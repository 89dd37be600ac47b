using System.Text.Json;
using System.Text.Json.Nodes;

namespace Wispwatch.Platform;

/// <summary>
/// The settings store of one player profile, kept in one JSON file (integers as numbers, texts as strings).
/// Saving is crash-safe: a temporary file beside the real one is written and flushed to disk, then renamed over it, so
/// the file on disk is always either the old or the new whole state. The store saves itself within
/// <see cref="AutoFlushDelay"/> of any change and when disposed, so a killed process loses at most that much.
/// A file that does not parse is moved aside (".corrupt-…"), reported in the log, and a fresh store starts. A save
/// that cannot be written is reported in the log and tried again shortly.
/// Thread-safe.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore, IDisposable
{
    /// <summary>How long after a change the store saves itself.</summary>
    public static readonly TimeSpan AutoFlushDelay = TimeSpan.FromMilliseconds(500);

    private readonly object _gate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Timer _timer;
    private readonly IDebugLog? _log;
    private bool _dirty;
    private bool _disposed;

    /// <summary>Opens (or starts) the store kept in <paramref name="filePath"/>; its folder is created when missing.</summary>
    public FileSettingsStore(string filePath, IDebugLog? log = null)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        Load();
        _timer = new Timer(_ => FlushIfDirty(), null, Timeout.Infinite, Timeout.Infinite);
    }

    /// <summary>The store's file.</summary>
    public string FilePath { get; }

    /// <summary>Where the last unreadable file was moved, or null when the file was sound.</summary>
    public string? CorruptFileMovedTo { get; private set; }

    /// <summary>The default file of a profile: $XDG_DATA_HOME (or ~/.local/share)/Wispwatch/profiles/{profile}.settings.json.</summary>
    public static string DefaultPath(string profile)
    {
        if (string.IsNullOrWhiteSpace(profile) || profile.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || profile.Contains("..", StringComparison.Ordinal))
            throw new ArgumentException($"profile name \"{profile}\" is not a plain file name", nameof(profile));
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(data) || !Path.IsPathRooted(data))
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(data, "Wispwatch", "profiles", profile + ".settings.json");
    }

    /// <inheritdoc />
    public bool HasKey(string key) { lock (_gate) return _values.ContainsKey(key); }

    /// <inheritdoc />
    public int GetInt(string key, int fallback = 0) { lock (_gate) return _values.TryGetValue(key, out var v) && v is int i ? i : fallback; }

    /// <inheritdoc />
    public string GetString(string key, string fallback = "") { lock (_gate) return _values.TryGetValue(key, out var v) && v is string s ? s : fallback; }

    /// <inheritdoc />
    public void SetInt(string key, int value) => Set(key, value);

    /// <inheritdoc />
    public void SetString(string key, string value) => Set(key, value ?? throw new ArgumentNullException(nameof(value)));

    /// <inheritdoc />
    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (!_values.Remove(key)) return;
            MarkDirty();
        }
    }

    /// <inheritdoc />
    public IReadOnlyCollection<string> Keys { get { lock (_gate) return _values.Keys.ToArray(); } }

    /// <summary>A copy of every key and value (integers as <see cref="int"/>, texts as <see cref="string"/>).</summary>
    public IReadOnlyDictionary<string, object> Snapshot() { lock (_gate) return new Dictionary<string, object>(_values); }

    /// <summary>Makes every write so far durable; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>
    /// when the file cannot be written (the store then tries again shortly).</summary>
    public void Flush()
    {
        lock (_gate)
        {
            try
            {
                WriteFile();
                _dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_disposed) _timer.Change(AutoFlushDelay, Timeout.InfiniteTimeSpan);
                throw;
            }
        }
    }

    /// <summary>Saves pending changes and stops the automatic saving.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _timer.Dispose();
            if (!_dirty) return;
            try { WriteFile(); _dirty = false; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { ReportFailedSave(e); }
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
            _values[key] = value;
            MarkDirty();
        }
    }

    private void MarkDirty()
    {
        if (_dirty || _disposed) { _dirty = true; return; }
        _dirty = true;
        _timer.Change(AutoFlushDelay, Timeout.InfiniteTimeSpan);
    }

    private void FlushIfDirty()
    {
        lock (_gate)
        {
            if (!_dirty || _disposed) return;
            // This runs on a timer thread: nothing may escape it, or the whole game would go down.
            try { WriteFile(); _dirty = false; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReportFailedSave(e);
                _timer.Change(AutoFlushDelay, Timeout.InfiniteTimeSpan);
            }
        }
    }

    private void ReportFailedSave(Exception e) => _log?.Error($"settings could not be saved to {FilePath}: {e.Message}");

    private void WriteFile()
    {
        var obj = new JsonObject();
        foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            obj[k] = v is int i ? JsonValue.Create(i) : JsonValue.Create((string)v);
        var bytes = JsonSerializer.SerializeToUtf8Bytes(obj, new JsonSerializerOptions { WriteIndented = true });
        var temp = FilePath + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, FilePath, overwrite: true);
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllBytes(FilePath)) as JsonObject
                       ?? throw new FormatException("the top level is not an object");
            foreach (var (k, v) in node)
            {
                if (v is JsonValue jv && jv.TryGetValue<int>(out var i)) _values[k] = i;
                else if (v is JsonValue js && js.TryGetValue<string>(out var s)) _values[k] = s;
                else throw new FormatException($"the value of \"{k}\" is neither a 32-bit integer nor a text");
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            _values.Clear();
            var aside = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
            for (int n = 1; File.Exists(aside); n++) aside = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}-{n}";
            File.Move(FilePath, aside);
            CorruptFileMovedTo = aside;
            _log?.Error($"settings file {FilePath} could not be read ({e.Message}); it was kept as {aside} and a fresh store started");
        }
    }
}
