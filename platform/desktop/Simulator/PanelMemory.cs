using System.Text.Json;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// What the simulator panel keeps between launches for a profile: a few named numbers in a small JSON file beside the
/// profile's settings (such as the map's view), as a phone keeps its own settings. A missing file keeps nothing; an
/// unreadable one is reported and treated as missing. Writes go to a temporary file first, so a crash leaves the old
/// file or the new one, never half of one.
/// </summary>
internal sealed class PanelMemory
{
    private readonly IDebugLog _log;
    private readonly Dictionary<string, double> _values;

    /// <summary>Reads what the file at <paramref name="path"/> keeps.</summary>
    public PanelMemory(string path, IDebugLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
        _log = log;
        _values = Load();
    }

    /// <summary>The file's path.</summary>
    public string Path { get; }

    /// <summary>The number kept under <paramref name="key"/>, or null; a kept value that is not finite counts as none.</summary>
    public double? Number(string key) => _values.TryGetValue(key, out var v) && double.IsFinite(v) ? v : null;

    /// <summary>Keeps <paramref name="value"/> under <paramref name="key"/> and writes the file; a failure is reported and the value is kept for this run only.</summary>
    public void Keep(string key, double value)
    {
        _values[key] = value;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var temporary = Path + ".tmp";
            File.WriteAllBytes(temporary, JsonSerializer.SerializeToUtf8Bytes(_values, new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temporary, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"the simulator panel's {key} is not kept for the next launch: cannot write \"{Path}\": {e.Message}");
        }
    }

    /// <summary>Forgets everything kept (a fresh install).</summary>
    public static void Forget(string path, IDebugLog log)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"cannot forget the simulator panel's settings in \"{path}\": {e.Message}");
        }
    }

    /// <summary>Where a profile whose settings live at <paramref name="settingsFile"/> keeps the panel's: beside them.</summary>
    public static string BesideSettings(string settingsFile)
    {
        var folder = System.IO.Path.GetDirectoryName(settingsFile) ?? "";
        return System.IO.Path.Combine(folder, System.IO.Path.GetFileNameWithoutExtension(settingsFile) + ".panel.json");
    }

    private Dictionary<string, double> Load()
    {
        try
        {
            if (!File.Exists(Path)) return new Dictionary<string, double>();
            var info = new FileInfo(Path);
            // The file holds a few numbers; anything large is not ours.
            if (info.Length > 64 * 1024) throw new InvalidDataException($"it is {info.Length} bytes long");
            return JsonSerializer.Deserialize<Dictionary<string, double>>(File.ReadAllBytes(Path)) ?? new Dictionary<string, double>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            _log.Warning($"the simulator panel starts with its own settings: cannot read \"{Path}\": {e.Message}");
            return new Dictionary<string, double>();
        }
    }
}
