using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Wispwatch.Platform;

/// <summary>
/// Opens a file for reading only when it is a regular file. A FIFO would block the opening until some other program
/// writes to it, and a device or socket is nothing a game file can be, so on Linux the file is opened without waiting
/// and its kind is asked of the open file itself (no gap in which another file could take its place).
/// </summary>
internal static class RegularFile
{
    private const int ReadOnlyNoWaitNoInherit = 0x800 | 0x80000; // O_RDONLY | O_NONBLOCK | O_CLOEXEC
    private const int EmptyPath = 0x1000; // AT_EMPTY_PATH: ask about the open file
    private const uint TypeWanted = 0x1; // STATX_TYPE
    private const int ModeOffset = 28; // stx_mode in struct statx, the same on every architecture
    private const int TypeMask = 0xF000; // S_IFMT

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(string path, int flags);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatX(int folder, string path, int flags, uint mask, byte[] result);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);

    /// <summary>
    /// The open file, or null when <paramref name="path"/> is not a regular file; <paramref name="kind"/> then names
    /// what it is ("a FIFO", "a device", …). Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>
    /// as <see cref="FileStream"/> does when it cannot be opened.
    /// </summary>
    public static FileStream? OpenRead(string path, out string kind)
    {
        kind = "a file";
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);

        int fd;
        try { fd = Open(path, ReadOnlyNoWaitNoInherit); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        if (fd < 0) throw Failure(path, Marshal.GetLastPInvokeError());

        var status = new byte[256];
        if (StatX(fd, "", EmptyPath, TypeWanted, status) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            Close(fd);
            throw Failure(path, error);
        }
        int type = BitConverter.ToUInt16(status, ModeOffset) & TypeMask;
        if (type != 0x8000)
        {
            Close(fd);
            kind = type switch
            {
                0x1000 => "a FIFO",
                0x2000 or 0x6000 => "a device",
                0xC000 => "a socket",
                0x4000 => "a folder",
                _ => "a special file",
            };
            return null;
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read);
    }

    private static Exception Failure(string path, int errno) => errno switch
    {
        1 or 13 => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
        2 => new FileNotFoundException($"Could not find file '{path}'.", path),
        _ => new IOException($"'{path}' cannot be opened (error {errno}).", errno),
    };
}
