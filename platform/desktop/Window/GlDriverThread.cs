using System.Runtime.InteropServices;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// The OpenGL driver's own thread. Mesa (the OpenGL of most Linux desktops, and the only one a virtual display has)
/// does its share of every call, and at a flush transforms and sorts every vertex into screen tiles, on the thread that
/// makes the call, unless it is asked to take the calls on a thread of its own ("mesa_glthread"). Asked, the game's
/// thread only queues its calls and the driver works beside it, as a phone's GPU driver does. Elsewhere the setting is
/// not read and nothing changes.
/// </summary>
internal static partial class GlDriverThread
{
    private const string Variable = "mesa_glthread";

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);

    /// <summary>
    /// Asks the driver for its own thread (<paramref name="on"/>) or keeps it on the calling thread; call before the
    /// window opens, as the driver reads it when the drawing context is made. Asking for it leaves a choice already in
    /// the environment as it is; keeping the driver on the calling thread overrides it.
    /// </summary>
    public static void Request(bool on)
    {
        // The runtime keeps its own copy of the environment: only the C library's reaches the driver.
        if (!OperatingSystem.IsLinux()) return;
        try { SetEnvironment(Variable, on ? "true" : "false", on ? 0 : 1); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>
    /// The system's id of the driver's thread in this process, or null when the calls run on the thread that makes them
    /// (not asked for, not Mesa, or not Linux). Reads the process's thread list once: call after the window opened, not
    /// in a frame.
    /// </summary>
    public static int? Find()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                // Mesa names the thread after the program and its queue ("Wispwatch:gl0"), cut to 15 characters.
                var name = File.ReadAllText(Path.Combine(task, "comm")).Trim();
                if ((name == "gl0" || name.EndsWith(":gl0", StringComparison.Ordinal)) && int.TryParse(Path.GetFileName(task), out int id))
                    return id;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }
}
