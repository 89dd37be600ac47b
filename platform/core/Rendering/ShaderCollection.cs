namespace Wispwatch.Platform;

/// <summary>
/// The shader variants a screen draws with, warmed up before the first frame that needs them so that frame does not stall
/// while the driver compiles and links programs. What warming up does is the target's: a GPU target compiles every
/// variant and draws each once off screen; a target that draws nothing has nothing to prepare.
/// </summary>
public sealed class ShaderCollection
{
    private readonly List<ShaderVariant> _variants = new();

    /// <summary>Creates a collection named <paramref name="name"/> (for the log) holding <paramref name="variants"/> once each.</summary>
    public ShaderCollection(string name, IEnumerable<ShaderVariant> variants)
    {
        Name = name;
        foreach (var v in variants) Add(v);
    }

    /// <summary>The collection's name.</summary>
    public string Name { get; }

    /// <summary>The variants, in the order first added, each once.</summary>
    public IReadOnlyList<ShaderVariant> Variants => _variants;

    /// <summary>True once a warm-up has prepared every variant; a variant added later makes it false again.</summary>
    public bool IsWarmedUp { get; private set; }

    /// <summary>Adds <paramref name="variant"/> unless the collection holds it.</summary>
    public void Add(ShaderVariant variant)
    {
        if (_variants.Contains(variant)) return;
        _variants.Add(variant);
        IsWarmedUp = false;
    }

    /// <summary>
    /// Prepares every variant on <paramref name="host"/>'s target, once: a warmed-up collection is left alone. A target
    /// that cannot prepare them yet (no window open) leaves the collection cold, to be warmed up later.
    /// </summary>
    public void WarmUp(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (IsWarmedUp) return;
        IsWarmedUp = host.WarmUpShaders(this);
    }
}
