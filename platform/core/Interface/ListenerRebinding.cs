namespace Wispwatch.Platform;

/// <summary>Rebinds a delegate whose target is an original of a cloned tree to the copy of that target.</summary>
internal static class ListenerRebinding
{
    public static TDelegate Rebind<TDelegate>(TDelegate listener, IReadOnlyDictionary<object, object>? map) where TDelegate : Delegate
    {
        if (map == null || listener.Target == null || !map.TryGetValue(listener.Target, out var copy)) return listener;
        return (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), copy, listener.Method);
    }
}
