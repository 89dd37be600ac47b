namespace Wispwatch.Tools.ContentCheck;

/// <summary>
/// The resources folder as the game sees it: a resource is asked for by its name without extension relative to the
/// folder ("Thumbnails/oldmill"), and the file ending follows from its kind. Letter case counts, as on the phone.
/// </summary>
public sealed class ResourceFolder
{
    private static readonly IReadOnlyDictionary<AssetKind, string[]> Endings = new Dictionary<AssetKind, string[]>
    {
        [AssetKind.Picture] = [".png"],
        [AssetKind.Model] = [".glb", ".gltf"],
        [AssetKind.Sound] = [".wav", ".ogg"],
    };

    private static readonly string[] TextEndings = [".xml", ".txt", ".json"];

    /// <summary>A view of the folder at <paramref name="root"/>.</summary>
    public ResourceFolder(string root) => Root = Path.GetFullPath(root);

    /// <summary>The folder's full path.</summary>
    public string Root { get; }

    /// <summary>The file endings looked for for <paramref name="kind"/>, for messages.</summary>
    public static string EndingsOf(AssetKind kind) => string.Join(" or ", Endings[kind]);

    /// <summary>
    /// Why <paramref name="name"/> cannot name a resource (it would reach outside the folder, or is empty), or null
    /// when it can. The game refuses such names.
    /// </summary>
    public static string? NameProblem(string name)
    {
        if (name.Length == 0) return "the name is empty";
        if (name.StartsWith('/') || Path.IsPathRooted(name)) return "the name is an absolute path";
        if (name.Contains('\\') || name.Contains(':')) return "the name holds '\\' or ':'; folders are separated by '/'";
        if (name.Any(char.IsControl)) return "the name holds control characters";
        if (name.Split('/').Any(part => part is "" or "." or "..")) return "the name has an empty, '.' or '..' folder";
        return null;
    }

    /// <summary>
    /// True when a file for <paramref name="name"/> exists at the top of the folder or in one of its folders, for
    /// pictures whose folder the game does not fix.
    /// </summary>
    public bool ExistsInAnyFolder(string name, AssetKind kind) =>
        Exists(name, kind) || Directory.GetDirectories(Root).Any(folder => Exists(Path.GetFileName(folder) + "/" + name, kind));

    /// <summary>True when a file for the resource <paramref name="name"/> of <paramref name="kind"/> exists.</summary>
    public bool Exists(string name, AssetKind kind) => EndingOf(name, kind) is not null;

    /// <summary>
    /// The ending of the file the game would take for the resource <paramref name="name"/> (the first that exists, in
    /// the order of <see cref="EndingsOf"/>), or null when there is none.
    /// </summary>
    public string? EndingOf(string name, AssetKind kind)
    {
        if (NameProblem(name) is not null) return null;
        return Endings[kind].FirstOrDefault(ending => ExistsExactly(name + ending));
    }

    /// <summary>
    /// The file of the text resource <paramref name="name"/> (the first of .xml, .txt and .json that exists, as the
    /// game looks for them), relative to the folder, or null when there is none.
    /// </summary>
    public string? FileOfText(string name) =>
        TextEndings.Select(ending => name + ending).FirstOrDefault(ExistsExactly);

    // File.Exists follows the file system's letter case; the phone's resources are matched exactly, so every
    // part of the path is compared as written.
    private bool ExistsExactly(string relative)
    {
        var directory = Root;
        var parts = relative.Split('/');
        for (int i = 0; i < parts.Length; i++)
        {
            if (!Directory.Exists(directory)) return false;
            bool last = i == parts.Length - 1;
            var entries = last ? Directory.GetFiles(directory) : Directory.GetDirectories(directory);
            var match = entries.FirstOrDefault(entry => Path.GetFileName(entry) == parts[i]);
            if (match is null) return false;
            directory = match;
        }
        return true;
    }
}
