using System.Text.Json;

namespace Wispwatch.Platform;

/// <summary>
/// A small JSON file the simulated phone keeps with a profile, beside the profile's settings file (the permissions it
/// remembers, what the simulator panel keeps). Read whole: a missing file holds nothing, and one that cannot be read (or
/// is over 64 KiB, which is not ours) is reported and treated as missing. Written through a temporary file, so a crash
/// leaves the old file or the new one, never half of one; a failure to write or delete is reported, never thrown.
/// </summary>
public static class ProfileFile
{
    private const long MostBytes = 64 * 1024;

    /// <summary>The file named <c>{settings file's name}{suffix}</c> in the settings file's folder.</summary>
    public static string BesideSettings(string settingsFile, string suffix)
    {
        var folder = Path.GetDirectoryName(settingsFile) ?? "";
        return Path.Combine(folder, Path.GetFileNameWithoutExtension(settingsFile) + suffix);
    }

    /// <summary>
    /// What the file at <paramref name="path"/> holds, or null when it is missing or cannot be read; then
    /// <paramref name="unreadable"/> starts the warning (": cannot read …" follows).
    /// </summary>
    public static T? Read<T>(string path, IDebugLog log, string unreadable) where T : class
    {
        try
        {
            if (!File.Exists(path)) return null;
            var info = new FileInfo(path);
            if (info.Length > MostBytes) throw new InvalidDataException($"it is {info.Length} bytes long");
            return JsonSerializer.Deserialize<T>(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            log.Warning($"{unreadable}: cannot read \"{path}\": {e.Message}");
            return null;
        }
    }

    /// <summary>Writes <paramref name="value"/> to the file; a failure is reported, starting with <paramref name="unwritten"/>.</summary>
    public static void Write<T>(string path, T value, IDebugLog log, string unwritten)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var temporary = path + ".tmp";
            File.WriteAllBytes(temporary, JsonSerializer.SerializeToUtf8Bytes(value, new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{unwritten}: cannot write \"{path}\": {e.Message}");
        }
    }

    /// <summary>Deletes the file if there is one; a failure is reported, starting with <paramref name="undeletable"/>.</summary>
    public static void Delete(string path, IDebugLog log, string undeletable)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{undeletable} in \"{path}\": {e.Message}");
        }
    }
}
