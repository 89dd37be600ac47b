using System.Text.Json;
using System.Text.Json.Nodes;

namespace Wispwatch.Platform;

/// <summary>
/// The settings store of one player profile, kept in one JSON file (integers as numbers, texts as strings).
/// <para>Saving is crash-safe: a temporary file beside the real one is written and flushed to disk, then renamed over it,
/// so the file on disk is always either the old or the new whole state. The store saves itself
/// <see cref="SaveStartDelay"/> after the first unsaved change, so a change is on disk within <see cref="AutoFlushDelay"/>
/// (the rest of that time is left to the write itself), and when disposed. When a frame loop drives it through
/// <see cref="FrameEnded"/>, an automatic save holds the store as it stood at the end of a frame, so the changes one frame
/// makes together reach the disk together or not at all.</para>
/// <para>Reads never wait for the disk: files are written from a copy, outside the lock that guards the values.</para>
/// <para>A file that is not a JSON object of integers and texts (invalid UTF-8 and lone surrogate escapes included), or
/// that is far larger than the game ever writes (<see cref="MaxFileBytes"/>), is moved aside (".corrupt-…"), reported
/// in the log, and a fresh store starts. A byte-order mark is accepted; a key written twice keeps its last value and is
/// reported. A folder, a FIFO or another file that is not a regular one standing in the file's place, and a folder that
/// refuses to be written to (read-only, no permission), are reported once and the store then keeps to memory
/// (<see cref="StorageProblem"/>); a special file is never opened, so it cannot block the start. A save that cannot be
/// written for any other reason is reported once and tried again shortly until it succeeds. No save throws.</para>
/// Thread-safe.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore, IDisposable
{
    /// <summary>The longest a change waits before it is on disk, on a disk that writes the small file in under 300 ms.</summary>
    public static readonly TimeSpan AutoFlushDelay = TimeSpan.FromMilliseconds(500);

    /// <summary>How long after the first unsaved change an automatic save starts (changes meanwhile join it).</summary>
    public static readonly TimeSpan SaveStartDelay = TimeSpan.FromMilliseconds(200);

    /// <summary>Largest file read (1 MiB); the game's own files are a few kilobytes.</summary>
    public const long MaxFileBytes = 1 << 20;

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private readonly object _gate = new();
    private readonly object _writeGate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly ITimer _timer;
    private readonly IDebugLog? _log;

    // Every change counts up; a save records the count it holds, so an older copy never overwrites a newer one.
    private long _version;
    private long _writtenVersion;

    // The store as the last frame left it, waiting for the automatic save (frame-driven stores only).
    private bool _framed;
    private long _frameVersion;
    private Dictionary<string, object>? _frameCopy;

    private bool _timerArmed;
    private volatile bool _failureReported;
    private bool _disposed;

    /// <summary>
    /// Opens (or starts) the store kept in <paramref name="filePath"/>; its folder is created when missing.
    /// <paramref name="time"/> drives the automatic saves (tests pass a manual one).
    /// </summary>
    public FileSettingsStore(string filePath, IDebugLog? log = null, TimeProvider? time = null)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            Load();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            KeepToMemory($"the settings file {FilePath} cannot be used ({e.Message})");
        }
        _timer = (time ?? TimeProvider.System).CreateTimer(_ => SaveDue(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    /// <summary>The store's file.</summary>
    public string FilePath { get; }

    /// <summary>Where the last unreadable file was moved, or null when the file was sound.</summary>
    public string? CorruptFileMovedTo { get; private set; }

    /// <summary>Why the store keeps its values in memory only (nothing is saved this run), or null while it saves.</summary>
    public string? StorageProblem { get; private set; }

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
            Changed();
        }
    }

    /// <inheritdoc />
    public IReadOnlyCollection<string> Keys { get { lock (_gate) return _values.Keys.ToArray(); } }

    /// <summary>A copy of every key and value (integers as <see cref="int"/>, texts as <see cref="string"/>).</summary>
    public IReadOnlyDictionary<string, object> Snapshot() { lock (_gate) return new Dictionary<string, object>(_values); }

    /// <summary>
    /// Marks the end of a frame (call on the frame thread). From the first call on, automatic saves hold the store as it
    /// stood at the end of the last frame. Costs nothing when nothing changed.
    /// </summary>
    public void FrameEnded()
    {
        if (_framed && Volatile.Read(ref _version) == Volatile.Read(ref _frameVersion)) return;
        lock (_gate)
        {
            _framed = true;
            if (_version == _frameVersion) return;
            _frameCopy = new Dictionary<string, object>(_values, StringComparer.Ordinal);
            Volatile.Write(ref _frameVersion, _version);
        }
    }

    /// <summary>
    /// Makes every write so far durable. Never throws: a file that cannot be written is reported once and either tried
    /// again shortly or, when the folder refuses writes, the store keeps to memory (<see cref="StorageProblem"/>), so a
    /// screen's handler that saves goes on as usual.
    /// </summary>
    public void Flush()
    {
        Dictionary<string, object> copy;
        long version;
        lock (_gate)
        {
            if (StorageProblem != null || _disposed) return;
            copy = new Dictionary<string, object>(_values, StringComparer.Ordinal);
            version = _version;
        }
        try
        {
            Write(copy, version);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (SaveFailed(e)) lock (_gate) Arm(AutoFlushDelay);
        }
    }

    /// <summary>Saves pending changes and stops the automatic saving.</summary>
    public void Dispose()
    {
        Dictionary<string, object> copy;
        long version;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _timer.Dispose();
            if (StorageProblem != null || _version == Volatile.Read(ref _writtenVersion)) return;
            copy = new Dictionary<string, object>(_values, StringComparer.Ordinal);
            version = _version;
        }
        try { Write(copy, version); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { SaveFailed(e); }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
            _values[key] = value;
            Changed();
        }
    }

    // Under _gate.
    private void Changed()
    {
        Volatile.Write(ref _version, _version + 1);
        Arm(SaveStartDelay);
    }

    // Under _gate.
    private void Arm(TimeSpan delay)
    {
        if (_timerArmed || _disposed || StorageProblem != null) return;
        _timerArmed = true;
        _timer.Change(delay, Timeout.InfiniteTimeSpan);
    }

    /// <summary>The automatic save, on a timer thread: nothing may escape it, or the whole game would go down.</summary>
    private void SaveDue()
    {
        Dictionary<string, object>? copy;
        long version;
        lock (_gate)
        {
            _timerArmed = false;
            if (_disposed || StorageProblem != null) return;
            if (_framed)
                (copy, version) = (_frameCopy, _frameVersion);
            else
                (copy, version) = (new Dictionary<string, object>(_values, StringComparer.Ordinal), _version);
            if (copy == null || version <= Volatile.Read(ref _writtenVersion))
            {
                // A change made inside a frame that has not ended yet: look again when it has.
                if (_version > Volatile.Read(ref _writtenVersion)) Arm(TimeSpan.FromMilliseconds(20));
                return;
            }
        }

        try
        {
            Write(copy, version);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (SaveFailed(e)) lock (_gate) Arm(AutoFlushDelay);
            return;
        }

        lock (_gate)
        {
            if (ReferenceEquals(_frameCopy, copy)) _frameCopy = null;
            if (_version > Volatile.Read(ref _writtenVersion)) Arm(SaveStartDelay);
        }
    }

    private void Write(Dictionary<string, object> values, long version)
    {
        lock (_writeGate)
        {
            if (version <= Volatile.Read(ref _writtenVersion)) return;
            WriteFile(values);
            Volatile.Write(ref _writtenVersion, version);
        }
        if (_failureReported)
        {
            _failureReported = false;
            _log?.Log($"settings are saved to {FilePath} again");
        }
    }

    /// <summary>Reports a failed save; false when the store now keeps to memory (no point trying again).</summary>
    private bool SaveFailed(Exception e)
    {
        if (Directory.Exists(FilePath))
        {
            lock (_gate) KeepToMemory($"a folder stands where the settings file {FilePath} should be");
            return false;
        }
        if (RefusesWrites(e))
        {
            lock (_gate) KeepToMemory($"the folder of the settings file {FilePath} cannot be written to ({e.Message})");
            return false;
        }
        if (!_failureReported)
        {
            _failureReported = true;
            _log?.Error($"settings could not be saved to {FilePath}: {e.Message}; the store keeps trying");
        }
        return true;
    }

    // Permission refused or a read-only file system: trying again would fail the same way all run long. Something in
    // the temporary file's way (a folder of that name) is the exception, and may be cleared.
    private bool RefusesWrites(Exception e)
    {
        const int ReadOnlyFileSystem = 30; // EROFS
        if (e is UnauthorizedAccessException) return !Directory.Exists(FilePath + ".tmp");
        return e.HResult == ReadOnlyFileSystem;
    }

    private void KeepToMemory(string why)
    {
        if (StorageProblem != null) return;
        StorageProblem = why;
        _log?.Error($"{why}: settings are kept in memory only and will be lost when the game ends");
    }

    private void WriteFile(Dictionary<string, object> values)
    {
        var obj = new JsonObject();
        foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            obj[k] = v is int i ? JsonValue.Create(i) : JsonValue.Create((string)v);
        var bytes = JsonSerializer.SerializeToUtf8Bytes(obj, Indented);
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
        if (Directory.Exists(FilePath))
        {
            KeepToMemory($"a folder stands where the settings file {FilePath} should be");
            return;
        }
        if (!File.Exists(FilePath)) return;

        byte[] bytes;
        using (var file = RegularFile.OpenRead(FilePath, out var kind))
        {
            if (file == null)
            {
                KeepToMemory($"{kind} stands where the settings file {FilePath} should be");
                return;
            }
            long length = file.Length;
            if (length > MaxFileBytes)
            {
                file.Dispose();
                SetAside($"it is {length:N0} bytes long, far more than a settings file holds");
                return;
            }
            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
        }

        try
        {
            var text = bytes.AsMemory();
            if (text.Span.StartsWith("\uFEFF"u8)) text = text[3..];
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException("the top level is not an object");
            List<string>? twice = null;
            foreach (var property in document.RootElement.EnumerateObject())
            {
                object value = property.Value.ValueKind switch
                {
                    JsonValueKind.Number when property.Value.TryGetInt32(out var i) => i,
                    JsonValueKind.String => property.Value.GetString()!,
                    _ => throw new FormatException($"the value of \"{property.Name}\" is neither a 32-bit integer nor a text"),
                };
                if (!_values.TryAdd(property.Name, value))
                {
                    _values[property.Name] = value;
                    (twice ??= []).Add(property.Name);
                }
            }
            if (twice != null)
                _log?.Warning($"settings file {FilePath} holds {string.Join(", ", twice.Distinct().Select(k => $"\"{k}\""))} more than once; the last value of each is kept");
        }
        // Invalid UTF-8 and lone surrogates pass the parser and fail only when the text is read.
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            _values.Clear();
            SetAside(e.Message);
        }
    }

    private void SetAside(string why)
    {
        var aside = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}-{n}";
        File.Move(FilePath, aside);
        CorruptFileMovedTo = aside;
        _log?.Error($"settings file {FilePath} could not be read ({why}); it was kept as {aside} and a fresh store started");
    }
}
