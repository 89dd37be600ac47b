namespace Wispwatch.ContentCheck.Tests;

/// <summary>A copy of the sound content fixture in a fresh folder, for a test to break in one place; removed at dispose.</summary>
public sealed class SoundContentCopy : IDisposable
{
    public SoundContentCopy()
    {
        var sound = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Sound");
        foreach (var file in Directory.GetFiles(sound, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Folder, Path.GetRelativePath(sound, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Folder { get; } = Directory.CreateTempSubdirectory("wispwatch-content-").FullName;

    /// <summary>Replaces <paramref name="from"/> (which must be there) with <paramref name="to"/> in one of the copy's files.</summary>
    public void Replace(string file, string from, string to)
    {
        var path = Path.Combine(Folder, file);
        var text = File.ReadAllText(path);
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
