namespace Wispwatch.Platform.Desktop;

/// <summary>
/// What the simulator panel keeps between launches for a profile: a few named numbers in a small JSON file beside the
/// profile's settings (such as the map's view), as a phone keeps its own settings. A missing file keeps nothing; an
/// unreadable one is reported and treated as missing (see <see cref="ProfileFile"/>).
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
        _values = ProfileFile.Read<Dictionary<string, double>>(path, log, "the simulator panel starts with its own settings") ?? new Dictionary<string, double>();
    }

    /// <summary>The file's path.</summary>
    public string Path { get; }

    /// <summary>The number kept under <paramref name="key"/>, or null; a kept value that is not finite counts as none.</summary>
    public double? Number(string key) => _values.TryGetValue(key, out var v) && double.IsFinite(v) ? v : null;

    /// <summary>Keeps <paramref name="value"/> under <paramref name="key"/> and writes the file; a failure is reported and the value is kept for this run only.</summary>
    public void Keep(string key, double value)
    {
        _values[key] = value;
        ProfileFile.Write(Path, _values, _log, $"the simulator panel's {key} is not kept for the next launch");
    }

    /// <summary>Forgets everything kept (a fresh install).</summary>
    public static void Forget(string path, IDebugLog log) => ProfileFile.Delete(path, log, "cannot forget the simulator panel's settings");

    /// <summary>Where a profile whose settings live at <paramref name="settingsFile"/> keeps the panel's: beside them.</summary>
    public static string BesideSettings(string settingsFile) => ProfileFile.BesideSettings(settingsFile, ".panel.json");
}
