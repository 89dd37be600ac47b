/*
 * Runs the asset generator from the command line, with the first argument choosing the command.
 * The assets folder is settled before any command runs, so even the previews stop with an error
 * when none is found. Both generate and check build the full set in memory first; one writes it,
 * the other compares it. The exit code is 0 for success, 1 when check finds differences and 2 for
 * wrong usage or no assets folder.
 */
using Wispwatch.Tools.AssetGen;
using Wispwatch.Tools.AssetGen.Output;

// assetgen generate [--assets DIR]   writes every generated asset into the assets folder
// assetgen check    [--assets DIR]   regenerates in memory and compares with the committed files

var command = args.FirstOrDefault();
var assetsIndex = Array.IndexOf(args, "--assets");
// If --assets is the last argument and has no value, the folder search is used instead.
var assetsRoot = assetsIndex >= 0 && assetsIndex + 1 < args.Length ? Path.GetFullPath(args[assetsIndex + 1]) : FindAssetsFolder();
if (assetsRoot is null)
{
    Console.Error.WriteLine("assetgen: cannot find the repository's assets folder; pass --assets DIR.");
    return 2;
}

switch (command)
{
    case "generate":
    {
        var assets = new Generator(assetsRoot, Console.Out).Generate();
        Console.WriteLine($"writing {assets.Files.Count} files into {assetsRoot}");
        AssetFolder.Write(assets, assetsRoot, Console.Out);
        Console.WriteLine("done.");
        return 0;
    }
    case "check":
    {
        var assets = new Generator(assetsRoot, Console.Out).Generate();
        var differences = AssetFolder.Compare(assets, assetsRoot);
        foreach (var line in differences) Console.WriteLine(line);
        Console.WriteLine(differences.Count == 0
            ? $"check: all {assets.Files.Count} files match."
            : $"check: {differences.Count} difference(s); run 'assetgen generate' and commit the result.");
        return differences.Count == 0 ? 0 : 1;
    }
    case "preview":
        // An argument starting with "--" is an option rather than a file name, so "preview
        // --assets DIR" writes to the default path.
        Preview.TownMap(args.Length > 1 && !args[1].StartsWith("--") ? args[1] : "/tmp/quillmoor-preview.png");
        return 0;
    case "preview-pictures":
    {
        // Takes names up to the first option: "a.png b.png --assets DIR" gives two. The empty case
        // must end here because ContactSheet cannot lay out zero pictures.
        var pictures = args.Skip(1).TakeWhile(a => !a.StartsWith("--")).ToList();
        if (pictures.Count == 0)
        {
            Console.Error.WriteLine("usage: assetgen preview-pictures FILE.png... (writes /tmp/pictures-preview.png)");
            return 2;
        }
        Preview.ContactSheet(pictures, "/tmp/pictures-preview.png");
        return 0;
    }
    case "preview-models":
    {
        var city = new Wispwatch.Tools.AssetGen.City.CityBuilder(Generator.CitySeed).Build();
        var ev = Wispwatch.Tools.AssetGen.Content.QuillmoorEvent.Create(city);
        var all = Wispwatch.Tools.AssetGen.Models.ModelCatalog.All(ev);
        var filter = args.Length > 1 && !args[1].StartsWith("--") ? args[1] : "";
        ModelSheet.Write(all.Where(m => m.Path.Contains(filter)).ToList(), "/tmp/models-preview.png");
        return 0;
    }
    default:
        Console.Error.WriteLine("usage: assetgen generate|check [--assets DIR]  (previews: preview [FILE], preview-pictures FILE..., preview-models [FILTER])");
        return 2;
}

// Climbs from the current directory, not the program's own, to the nearest folder holding the
// solution file; null means the root was passed without finding it.
static string? FindAssetsFolder()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Wispwatch.slnx")))
            return Path.Combine(dir.FullName, "assets");
    return null;
}
