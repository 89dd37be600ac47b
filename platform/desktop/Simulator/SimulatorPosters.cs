namespace Wispwatch.Platform.Desktop;

/// <summary>The sponsors' posters among the game's resources ("Posters/&lt;area id&gt;"), for the simulated camera.</summary>
public static class SimulatorPosters
{
    /// <summary>The resource folder of the posters.</summary>
    public const string Folder = "Posters";

    /// <summary>The area ids that have a poster, in name order.</summary>
    public static IReadOnlyList<string> Names(IResourceStore resources) =>
        resources.List(Folder, ResourceKind.Picture).Select(n => n[(n.LastIndexOf('/') + 1)..]).Order(StringComparer.Ordinal).ToList();

    /// <summary>The poster of <paramref name="areaId"/>.</summary>
    /// <exception cref="ArgumentException">There is no such poster (the message lists the ones there are) or it cannot be decoded.</exception>
    public static Texture Load(IResourceStore resources, string areaId)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(areaId);
        var bytes = areaId.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_')
            ? resources.LoadBytes(Folder + "/" + areaId, ResourceKind.Picture)
            : null;
        if (bytes == null)
        {
            var known = Names(resources);
            throw new ArgumentException($"no poster \"{areaId}\"; the posters are: {(known.Count == 0 ? "none (run tools/qrposters)" : string.Join(", ", known))}");
        }
        try
        {
            return PictureCodec.Decode(bytes, Folder + "/" + areaId);
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or InvalidOperationException)
        {
            throw new ArgumentException($"the poster \"{areaId}\" cannot be read: {e.Message}", e);
        }
    }
}
