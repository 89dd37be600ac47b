namespace Wispwatch.Platform;

/// <summary>
/// A list of listeners a widget calls (a button's click). Listeners run in the order they were added; one that throws
/// is reported to the host's log and the others still run. When the widget is cloned from a template, listeners that are
/// methods of components or objects inside the template are rebound to the copies.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    /// <summary>Number of listeners.</summary>
    public int Count => _listeners.Count;

    /// <summary>Adds a listener.</summary>
    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>Removes one listener (the last added equal one).</summary>
    public void RemoveListener(Action listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener.</summary>
    public void Invoke(IDebugLog? log = null)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) when (log != null) { log.Error($"listener {l.Method.Name} failed: {e}"); }
        }
    }

    internal UiEvent Copy(IReadOnlyDictionary<object, object>? map)
    {
        var copy = new UiEvent();
        foreach (var l in _listeners) copy._listeners.Add(ListenerRebinding.Rebind(l, map));
        return copy;
    }
}
