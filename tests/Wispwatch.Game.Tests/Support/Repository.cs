namespace Wispwatch.Game.Tests.Support;

/// <summary>The repository's shipped files, found above the test assembly.</summary>
public static class Repository
{
    /// <summary>The repository's root folder (the one holding Wispwatch.slnx).</summary>
    public static string Root { get; } = FindRoot();

    /// <summary>The shipped named resources (assets/Resources).</summary>
    public static string Resources => Path.Combine(Root, "assets", "Resources");

    /// <summary>The settings file the app ships beside the program (app/appsettings.json).</summary>
    public static string AppSettings => Path.Combine(Root, "app", "appsettings.json");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Wispwatch.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException($"the repository root (with Wispwatch.slnx) is not above {AppContext.BaseDirectory}");
    }
}
