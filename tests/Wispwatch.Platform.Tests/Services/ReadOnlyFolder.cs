/*
 * Takes the write permission from a folder, tries a real write, and falls back to chattr +i where
 * that write still succeeds. Make returns an object only after a probe has failed; otherwise it
 * restores the mode and throws. Dispose lifts the flag and the permissions again, so it has to run
 * before anyone deletes the folder or its contents.
 */
using System.Diagnostics;

namespace Wispwatch.Platform.Tests.Services;

/// <summary>
/// Makes a folder refuse writes for the life of the object: by its permissions, or where those do not bind (the tests
/// run as root) by the file system's immutable flag.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ReadOnlyFolder : IDisposable
{
    private readonly string _path;
    private readonly UnixFileMode _mode;
    private readonly bool _immutable;

    private ReadOnlyFolder(string path, UnixFileMode mode, bool immutable) => (_path, _mode, _immutable) = (path, mode, immutable);

    public static ReadOnlyFolder Make(string path)
    {
        var mode = File.GetUnixFileMode(path);
        // Read and execute stay for everyone (mode 555), so files inside can still be listed and
        // opened.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead |
            UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        if (!Writable(path)) return new ReadOnlyFolder(path, mode, immutable: false);

        Run("chattr", "+i", path);
        if (!Writable(path)) return new ReadOnlyFolder(path, mode, immutable: true);
        File.SetUnixFileMode(path, mode);
        Run("chattr", "-i", path);
        throw new InvalidOperationException($"{path} cannot be made read-only here: neither its permissions nor chattr +i stop writes");
    }

    public void Dispose()
    {
        // The flag goes first, since the file system refuses a mode change on an immutable folder.
        if (_immutable) Run("chattr", "-i", _path);
        File.SetUnixFileMode(_path, _mode);
    }

    private static bool Writable(string folder)
    {
        // A fresh GUID in the name keeps the probe from overwriting a file that is already there.
        var probe = Path.Combine(folder, ".probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void Run(string program, params string[] arguments)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardError = true, UseShellExecute = false })!;
            // Emptying the error pipe before waiting keeps the child from blocking on a full one.
            // The exit code is not looked at, because the write probe decides.
            p.StandardError.ReadToEnd();
            p.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No such program: the probe that follows tells.
        }
    }
}
