namespace Wispwatch.Platform;

/// <summary>
/// Named resources read from one folder. A name is a relative path of plain segments separated by '/', without
/// extension; it is refused (<see cref="ArgumentException"/>) when empty, absolute, or containing "..", ".", empty segments,
/// backslashes, ':' or control characters, and a file reached through a symbolic link is treated as absent.
/// The file is judged again once it is open: one swapped for a link between the check and the read, so that what was
/// opened lies elsewhere, is treated as absent too.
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

    // The root with every link on its way resolved: where the files the store opens really lie.
    private readonly string _realRoot;

    /// <summary>Serves the resources under <paramref name="root"/>.</summary>
    public FolderResourceStore(string root)
    {
        _root = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (!Directory.Exists(_root)) throw new DirectoryNotFoundException($"resources folder {_root} does not exist");
        _realRoot = RealPath(_root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
    }

    /// <summary>The folder served.</summary>
    public string Root => _root;

    /// <summary>Runs between the check of a path and its opening; tests swap the file there.</summary>
    internal Action<string>? BetweenCheckAndOpen { get; set; }

    /// <inheritdoc />
    public byte[]? LoadBytes(string name, ResourceKind kind)
    {
        var path = Resolve(name, kind);
        if (path == null) return null;
        BetweenCheckAndOpen?.Invoke(path);
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null; // gone since the check
        }
        using (file)
        {
            if (!OpenedInside(file, path)) return null;
            var bytes = new byte[file.Length];
            file.ReadExactly(bytes);
            return bytes;
        }
    }

    /// <summary>
    /// Whether the open file is the one at <paramref name="path"/> inside the folder. The system names the file an open
    /// handle refers to (with every link resolved); where it cannot, the path is checked once more.
    /// </summary>
    private bool OpenedInside(FileStream file, string path)
    {
        string? opened = null;
        if (OperatingSystem.IsLinux())
        {
            var handle = file.SafeFileHandle.DangerousGetHandle().ToInt64();
            opened = new FileInfo($"/proc/self/fd/{handle}").LinkTarget;
        }
        if (opened == null) return !ThroughLink(path);
        return string.Equals(opened, _realRoot + path[_root.Length..], StringComparison.Ordinal);
    }

    /// <summary>The absolute path with every symbolic link on its way resolved.</summary>
    private static string RealPath(string path)
    {
        var current = Path.GetPathRoot(Path.GetFullPath(path))!;
        foreach (var part in Path.GetFullPath(path)[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            var info = new FileInfo(next);
            if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is { } target)
                next = RealPath(target.FullName);
            current = next;
        }
        return current;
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
