using System.Text.Json;

namespace Wispwatch.Platform;

/// <summary>
/// The simulated phone's memory of what the player granted or refused the app, kept in a small JSON file of the phone's
/// profile (permission name to true or false), as a phone keeps it until the user changes it in the app's settings page
/// or the app is installed afresh. A missing file is a fresh install; an unreadable one is reported and treated as one.
/// Writes go to a temporary file first, so a crash leaves the old file or the new one, never half of one.
/// </summary>
public sealed class PermissionMemory
{
    private readonly string _path;
    private readonly IDebugLog _log;

    /// <summary>Keeps the decisions in the file at <paramref name="path"/>.</summary>
    public PermissionMemory(string path, IDebugLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _path = path;
        _log = log;
    }

    /// <summary>The file's path.</summary>
    public string Path => _path;

    /// <summary>The kept decisions; empty for a fresh install or a file that cannot be read.</summary>
    public IReadOnlyDictionary<string, bool> Load()
    {
        try
        {
            if (!File.Exists(_path)) return new Dictionary<string, bool>();
            var info = new FileInfo(_path);
            // The file holds a few names; anything large is not ours.
            if (info.Length > 64 * 1024) throw new InvalidDataException($"it is {info.Length} bytes long");
            return JsonSerializer.Deserialize<Dictionary<string, bool>>(File.ReadAllBytes(_path)) ?? new Dictionary<string, bool>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            _log.Warning($"the phone's permissions start afresh: cannot read \"{_path}\": {e.Message}");
            return new Dictionary<string, bool>();
        }
    }

    /// <summary>Writes the decisions; a failure is reported and the phone goes on with what it holds.</summary>
    public void Save(IReadOnlyDictionary<string, bool> decisions)
    {
        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(_path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var temporary = _path + ".tmp";
            File.WriteAllBytes(temporary, JsonSerializer.SerializeToUtf8Bytes(decisions, new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temporary, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"the phone's permissions are not kept for the next launch: cannot write \"{_path}\": {e.Message}");
        }
    }

    /// <summary>Forgets everything (a fresh install of the app).</summary>
    public void Forget()
    {
        try
        {
            if (File.Exists(_path)) File.Delete(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"cannot forget the phone's permissions in \"{_path}\": {e.Message}");
        }
    }

    /// <summary>Where a profile whose settings live at <paramref name="settingsFile"/> keeps its permissions: beside them.</summary>
    public static string BesideSettings(string settingsFile)
    {
        var folder = System.IO.Path.GetDirectoryName(settingsFile) ?? "";
        return System.IO.Path.Combine(folder, System.IO.Path.GetFileNameWithoutExtension(settingsFile) + ".permissions.json");
    }
}
