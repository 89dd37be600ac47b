namespace Wispwatch.Platform;

/// <summary>
/// Named resources read from one folder. A name is a relative path of plain segments separated by '/', without
/// extension; it is refused (<see cref="ArgumentException"/>) when empty, absolute, or containing "..", ".", empty segments,
/// backslashes, ':' or control characters, and a file reached through a symbolic link is treated as absent.
/// </summary>
public sealed class FolderResourceStore : IResourceStore
{
    private static readonly Dictionary<ResourceKind, string[]> Extensions = new()
    {
        [ResourceKind.Text] = [".xml", ".txt", ".json"],
        [ResourceKind.Picture] = [".png"],
        [ResourceKind.Model] = [".glb", ".gltf"],
        [ResourceKind.Sound] = [".wav", ".ogg"],
    };

    private readonly string _root;

    /// <summary>Serves the resources under <paramref name="root"/>.</summary>
    public FolderResourceStore(string root)
    {
        _root = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (!Directory.Exists(_root)) throw new DirectoryNotFoundException($"resources folder {_root} does not exist");
    }

    /// <summary>The folder served.</summary>
    public string Root => _root;

    /// <inheritdoc />
    public byte[]? LoadBytes(string name, ResourceKind kind)
    {
        var path = Resolve(name, kind);
        return path == null ? null : File.ReadAllBytes(path);
    }

    /// <summary>The full path of the resource's file, or null when there is none.</summary>
    public string? Resolve(string name, ResourceKind kind)
    {
        CheckName(name);
        foreach (var ext in Extensions[kind])
        {
            var path = Path.GetFullPath(Path.Combine(_root, name + ext));
            if (!path.StartsWith(_root, StringComparison.Ordinal)) return null;
            if (File.Exists(path) && !ThroughLink(path)) return path;
        }
        return null;
    }

    /// <inheritdoc />
    public IReadOnlyList<string> List(string folder, ResourceKind kind)
    {
        if (folder.Length > 0) CheckName(folder);
        var dir = Path.GetFullPath(Path.Combine(_root, folder));
        if (!dir.StartsWith(_root.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal) || !Directory.Exists(dir) || ThroughLink(dir)) return [];
        var exts = Extensions[kind];
        return Directory.EnumerateFiles(dir)
            .Where(f => exts.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase) && !ThroughLink(f))
            .Select(f => (folder.Length > 0 ? folder + "/" : "") + Path.GetFileNameWithoutExtension(f))
            .Distinct(StringComparer.Ordinal)
            .OrderBy(n => n, StringComparer.Ordinal)
            .ToList();
    }

    private static void CheckName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        string? why = null;
        if (name.Length == 0) why = "it is empty";
        else if (name.StartsWith('/') || Path.IsPathRooted(name)) why = "it is an absolute path";
        else if (name.Contains('\\') || name.Contains(':')) why = "it contains '\\' or ':'";
        else if (name.Any(char.IsControl)) why = "it contains control characters";
        else if (name.Split('/').Any(s => s is "" or "." or "..")) why = "it has an empty, '.' or '..' segment";
        if (why != null) throw new ArgumentException($"resource name \"{name}\" is refused: {why}", nameof(name));
    }

    private bool ThroughLink(string path)
    {
        // Every step from the root down must be a real file or folder, so a link cannot lead outside.
        var rel = path[_root.Length..];
        var current = _root.TrimEnd(Path.DirectorySeparatorChar);
        foreach (var part in rel.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, part);
            var info = new FileInfo(current);
            if (info.LinkTarget != null || (info.Exists || Directory.Exists(current)) && info.Attributes.HasFlag(FileAttributes.ReparsePoint)) return true;
        }
        return false;
    }
}
