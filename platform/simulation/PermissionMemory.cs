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
    public IReadOnlyDictionary<string, bool> Load() =>
        ProfileFile.Read<Dictionary<string, bool>>(_path, _log, "the phone's permissions start afresh") ?? new Dictionary<string, bool>();

    /// <summary>Writes the decisions; a failure is reported and the phone goes on with what it holds.</summary>
    public void Save(IReadOnlyDictionary<string, bool> decisions) =>
        ProfileFile.Write(_path, decisions, _log, "the phone's permissions are not kept for the next launch");

    /// <summary>Forgets everything (a fresh install of the app).</summary>
    public void Forget() => ProfileFile.Delete(_path, _log, "cannot forget the phone's permissions");

    /// <summary>Where a profile whose settings live at <paramref name="settingsFile"/> keeps its permissions: beside them.</summary>
    public static string BesideSettings(string settingsFile) => ProfileFile.BesideSettings(settingsFile, ".permissions.json");
}
