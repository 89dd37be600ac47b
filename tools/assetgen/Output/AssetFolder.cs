namespace Wispwatch.Tools.AssetGen.Output;

/// <summary>Writes a generated set to disk, or compares it with what is on disk.</summary>
internal static class AssetFolder
{
    /// <summary>The folders whose whole content the generator owns.</summary>
    public static readonly string[] OwnedFolders = ["Resources", "city"];

    /// <summary>
    /// Folders inside the owned ones that another tool makes: the sponsors' posters come from tools/qrposters, since
    /// their codes need the event's key, which this generator never sees.
    /// </summary>
    public static readonly string[] OtherToolsFolders = ["Resources/Posters/"];

    public static void Write(AssetSet assets, string root, TextWriter progress)
    {
        foreach (var (path, bytes) in assets.Files)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (File.Exists(full) && File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes)) continue;
            File.WriteAllBytes(full, bytes);
            progress.WriteLine("  wrote " + path);
        }
        foreach (var stale in Existing(root).Where(p => !assets.Files.ContainsKey(p)))
        {
            File.Delete(Path.Combine(root, stale));
            progress.WriteLine("  removed " + stale);
        }
    }

    /// <summary>Every difference between the set and the folder, as readable lines; empty when they agree.</summary>
    public static List<string> Compare(AssetSet assets, string root)
    {
        var differences = new List<string>();
        foreach (var (path, bytes) in assets.Files)
        {
            var full = Path.Combine(root, path);
            if (!File.Exists(full)) { differences.Add("missing: " + path); continue; }
            if (assets.IsSpeech(path))
            {
                if (!WavFile.LooksLikeSpeech(File.ReadAllBytes(full))) differences.Add("not a usable speech clip: " + path);
                continue;
            }
            if (!File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes)) differences.Add("differs: " + path);
        }
        differences.AddRange(Existing(root).Where(p => !assets.Files.ContainsKey(p)).Select(p => "not generated: " + p));
        return differences;
    }

    private static IEnumerable<string> Existing(string root) => OwnedFolders
        .Select(f => Path.Combine(root, f))
        .Where(Directory.Exists)
        .SelectMany(d => Directory.EnumerateFiles(d, "*", SearchOption.AllDirectories))
        .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
        .Where(p => !OtherToolsFolders.Any(o => p.StartsWith(o, StringComparison.Ordinal)))
        .Order(StringComparer.Ordinal);
}
