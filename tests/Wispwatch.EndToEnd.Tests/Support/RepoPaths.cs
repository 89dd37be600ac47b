/*
 * Finds the repository by walking up from the test binaries, and builds the app assembly's path
 * from that root and the configuration recorded on the test assembly, or Release without one.
 */
using System.Reflection;

namespace Wispwatch.EndToEnd.Tests.Support;

/// <summary>Where the repository and the built program are.</summary>
public static class RepoPaths
{
    public static string Root { get; } = FindRoot();

    public static string Configuration { get; } =
        typeof(RepoPaths).Assembly.GetCustomAttribute<BuildConfigurationAttribute>()?.Configuration ?? "Release";

    /// <summary>The app's main assembly as built in this configuration.</summary>
    public static string AppAssembly => Path.Combine(Root, "app", "bin", Configuration, "net10.0", "Wispwatch.dll");

    private static string FindRoot()
    {
        // The nearest ancestor holding Wispwatch.slnx wins; above the file system's root Parent is
        // null, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Wispwatch.slnx"))) return dir.FullName;
        throw new InvalidOperationException($"the repository root (with Wispwatch.slnx) is not above {AppContext.BaseDirectory}");
    }
}
