namespace Wispwatch.Platform;

/// <summary>
/// Named resources shipped with the game, asked for by a name without extension relative to the resources folder
/// ("locations", "Thumbnails/oldmill", "Sounds/IntroVoice"). A name can never reach outside the folder:
/// "..", absolute paths, backslashes and links are refused with <see cref="ArgumentException"/>.
/// </summary>
public interface IResourceStore
{
    /// <summary>The bytes of the first file of <paramref name="kind"/> with this name, or null when there is none.</summary>
    byte[]? LoadBytes(string name, ResourceKind kind);

    /// <summary>Names (without extension) of the resources of <paramref name="kind"/> under a folder, e.g. "players".</summary>
    IReadOnlyList<string> List(string folder, ResourceKind kind);
}
