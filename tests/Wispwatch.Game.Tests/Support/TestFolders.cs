namespace Wispwatch.Game.Tests.Support;

/// <summary>Temporary folders for settings that must outlive one host.</summary>
public static class TestFolders
{
    public static string Fresh()
    {
        var folder = Path.Combine(Path.GetTempPath(), "wispwatch-game-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }
}
