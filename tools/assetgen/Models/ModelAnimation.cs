using System.Numerics;

namespace Wispwatch.Tools.AssetGen.Models;

/// <summary>A named animation: keyframed translation, rotation and scale of some nodes (times in seconds, linear, looping by the player).</summary>
internal sealed class ModelAnimation(string name)
{
    public string Name { get; } = name;
    public List<(ModelNode Node, SortedDictionary<float, Vector3> Keys)> Translations { get; } = [];
    public List<(ModelNode Node, SortedDictionary<float, Quaternion> Keys)> Rotations { get; } = [];
    public List<(ModelNode Node, SortedDictionary<float, Vector3> Keys)> Scales { get; } = [];
    /// <summary>Functions the model's components are called with as playback passes each time, seconds.</summary>
    public List<(float Time, string Function)> Events { get; } = [];

    /// <summary>Calls <paramref name="function"/> on the model's root when playback passes <paramref name="time"/> seconds.</summary>
    public ModelAnimation Event(float time, string function)
    {
        Events.Add((time, function));
        return this;
    }

    /// <summary>Samples f over [0, duration] at <paramref name="steps"/> + 1 evenly spaced times.</summary>
    public ModelAnimation Translate(ModelNode node, float duration, int steps, Func<float, Vector3> f)
    {
        Translations.Add((node, Sample(duration, steps, f)));
        return this;
    }

    public ModelAnimation Rotate(ModelNode node, float duration, int steps, Func<float, Quaternion> f)
    {
        Rotations.Add((node, Sample(duration, steps, t => Quaternion.Normalize(f(t)))));
        return this;
    }

    public ModelAnimation ScaleBy(ModelNode node, float duration, int steps, Func<float, Vector3> f)
    {
        Scales.Add((node, Sample(duration, steps, f)));
        return this;
    }

    private static SortedDictionary<float, T> Sample<T>(float duration, int steps, Func<float, T> f)
    {
        var keys = new SortedDictionary<float, T>();
        for (var i = 0; i <= steps; i++)
        {
            var t = duration * i / steps;
            keys[MathF.Round(t, 4)] = f(t);
        }
        return keys;
    }
}
