namespace Wispwatch.Platform;

/// <summary>A list of listeners called with a value (a switch's new state, a slider's value, an input's text); see <see cref="UiEvent"/>.</summary>
public sealed class UiValueEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    /// <summary>Number of listeners.</summary>
    public int Count => _listeners.Count;

    /// <summary>Adds a listener.</summary>
    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>Removes one listener (the last added equal one).</summary>
    public void RemoveListener(Action<T> listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener with <paramref name="value"/>.</summary>
    public void Invoke(T value, IDebugLog? log = null)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) when (log != null) { log.Error($"listener {l.Method.Name} failed: {e}"); }
        }
    }

    internal UiValueEvent<T> Copy(IReadOnlyDictionary<object, object>? map)
    {
        var copy = new UiValueEvent<T>();
        foreach (var l in _listeners) copy._listeners.Add(ListenerRebinding.Rebind(l, map));
        return copy;
    }
}
