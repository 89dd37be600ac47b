namespace Wispwatch.Platform;

/// <summary>
/// Loads pictures, models and sounds by resource name on top of a host's <see cref="IResourceStore"/>, keeping what it
/// loaded: asking for the same name again gives the same instance (models: the same template; place clones of it).
/// A missing resource gives null; so does one that cannot be read or is refused by the store, which is also reported in
/// the log. Nothing here throws for a resource problem.
/// </summary>
public sealed class ResourceLoader
{
    private readonly IResourceStore _store;
    private readonly IDebugLog _log;
    private readonly Dictionary<string, Texture?> _pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject?> _models = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> _sounds = new(StringComparer.Ordinal);

    /// <summary>Creates a loader over a store, reporting problems to <paramref name="log"/>.</summary>
    public ResourceLoader(IResourceStore store, IDebugLog log)
    {
        _store = store;
        _log = log;
    }

    /// <summary>Number of models read from their bytes so far (cache misses), for diagnostics.</summary>
    public int ModelsParsed { get; private set; }

    /// <summary>The picture of that name ("Thumbnails/oldmill"), or null.</summary>
    public Texture? LoadPicture(string name) => Cached(_pictures, name, ResourceKind.Picture, (bytes, n) =>
    {
        if (!PngDecoder.IsPng(bytes)) throw new InvalidDataException($"picture \"{n}\" is not a PNG file");
        return PngDecoder.Decode(bytes, n);
    });

    /// <summary>The model template of that name ("TargetPrefabs/ghost"), or null. The template is in no screen; clone it to place it.</summary>
    public SceneObject? LoadModel(string name) => Cached(_models, name, ResourceKind.Model, (bytes, n) =>
    {
        ModelsParsed++;
        return ModelLoader.Load(bytes, n, _log);
    });

    /// <summary>The sound of that name ("Sounds/beep"), or null. Only WAVE files can be read.</summary>
    public AudioClip? LoadSound(string name) => Cached(_sounds, name, ResourceKind.Sound, (bytes, n) =>
    {
        if (!WavReader.IsWav(bytes))
            throw new InvalidDataException(bytes.AsSpan().StartsWith("OggS"u8) ? $"sound \"{n}\" is an Ogg file; only WAVE files can be played" : $"sound \"{n}\" is not a WAVE file");
        return WavReader.Read(bytes, n);
    });

    private T? Cached<T>(Dictionary<string, T?> cache, string name, ResourceKind kind, Func<byte[], string, T> decode) where T : class
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (cache.TryGetValue(name, out var known)) return known;
        T? result = null;
        try
        {
            var bytes = _store.LoadBytes(name, kind);
            if (bytes != null) result = decode(bytes, name);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            _log.Error($"{kind.ToString().ToLowerInvariant()} \"{name}\" could not be loaded: {e.Message}");
        }
        cache[name] = result;
        return result;
    }
}
