/*
 * Gathers the models into one flat list: a spirit for each area of the event, a figure for each
 * PlayerLook, the decorations, then the bottle. The folder prefixes are added here, and each call
 * builds the models anew.
 */
using Wispwatch.Tools.AssetGen.Content;

namespace Wispwatch.Tools.AssetGen.Models;

/// <summary>Every model the event ships, by resource path without extension.</summary>
internal static class ModelCatalog
{
    public static IReadOnlyList<(string Path, ModelSpec Model)> All(QuillmoorEvent ev)
    {
        var models = new List<(string, ModelSpec)>();
        foreach (var area in ev.Areas)
            models.Add(("TargetPrefabs/" + area.Look.Model, SpiritBuilder.Build(area.Look)));
        foreach (var look in PlayerLook.All)
            models.Add(("players/" + look.Id, PlayerBuilder.Build(look)));
        foreach (var (name, model) in DecorationBuilder.All())
            models.Add(("DecorationPrefabs/" + name, model));
        models.Add(("Props/Bottle", DecorationBuilder.Bottle()));
        return models;
    }
}
