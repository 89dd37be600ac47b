/*
 * Gives engine tests a whole host without a device: Run wires simulated phone services to
 * in-memory resources, settings and log, loads a single screen from the caller's layout and runs
 * one frame. Tests then move time on themselves through Frame or RunFor, so nothing depends on the
 * real clock. Store and MemoryLog expose the same objects the host uses, so a test can count reads
 * or look for logged errors.
 */
namespace Wispwatch.Platform.Tests.Engine;

/// <summary>A bare host for engine tests: simulated phone services, resources from memory, a fixed step.</summary>
internal sealed class EngineTestHost : EngineHost
{
    public const float Step = 1f / 60f;

    private EngineTestHost(PlatformServices services, ScreenRegistry screens, MemoryResources resources, MemoryDebugLog log) : base(services, screens, 1)
    {
        Store = resources;
        MemoryLog = log;
    }

    public MemoryResources Store { get; }
    public MemoryDebugLog MemoryLog { get; }

    /// <summary>A host running one screen "Test" built by <paramref name="layout"/>, after its first frame.</summary>
    public static EngineTestHost Run(Action<SceneObject, EngineHost> layout, MemoryResources? resources = null)
    {
        var log = new MemoryDebugLog();
        var phone = new SimulatedPhone(log, seed: 1);
        // A test that needs files fills its own store beforehand, since the layout already runs
        // inside this call.
        resources ??= new MemoryResources();
        var services = phone.Services(new MemorySettings(), resources, new HttpService(phone.Network));
        var host = new EngineTestHost(services, new ScreenRegistry().Add("Test", layout), resources, log);
        host.LoadScreen("Test");
        host.Frame();
        return host;
    }

    public Screen Current => CurrentScreen!;

    public void Frame() => RunFrame(Step, Step);

    public void RunFor(float seconds)
    {
        // Rounds to whole frames, so 0.5 s is 30 frames even if the float division lands just
        // below; under half a step runs none.
        for (int i = 0, n = (int)MathF.Round(seconds / Step); i < n; i++) Frame();
    }
}

internal sealed class MemoryResources : IResourceStore
{
    public Dictionary<(string, ResourceKind), byte[]> Files { get; } = new();
    public int Reads { get; private set; }

    public byte[]? LoadBytes(string name, ResourceKind kind)
    {
        // Throws before the read is counted, so a refused name leaves Reads unchanged, while a
        // missing file counts and gives null.
        if (name.Contains("..")) throw new ArgumentException($"resource name \"{name}\" is refused");
        Reads++;
        return Files.GetValueOrDefault((name, kind));
    }

    /// <summary>
    /// The added slash keeps folder "A" from matching "AB/x"; names in deeper folders do match.
    /// </summary>
    public IReadOnlyList<string> List(string folder, ResourceKind kind) =>
        Files.Keys.Where(k => k.Item2 == kind && k.Item1.StartsWith(folder + "/")).Select(k => k.Item1).ToList();
}

internal sealed class MemorySettings : ISettingsStore
{
    private readonly Dictionary<string, object> _values = new();
    public bool HasKey(string key) => _values.ContainsKey(key);
    /// <summary>
    /// Ints and strings share one dictionary, so a key last set as a string gives the fallback
    /// here.
    /// </summary>
    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : fallback;
    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) && v is string s ? s : fallback;
    public void SetInt(string key, int value) => _values[key] = value;
    public void SetString(string key, string value) => _values[key] = value;
    public void DeleteKey(string key) => _values.Remove(key);
    public IReadOnlyCollection<string> Keys => _values.Keys;
    public void Flush() { }
}
