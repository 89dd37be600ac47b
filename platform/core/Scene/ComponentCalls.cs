using System.Buffers;

namespace Wispwatch.Platform;

/// <summary>
/// Calls the active components of an object that answer to a kind of call (pointer handlers, overlap listeners). A call
/// may add or remove components, so those asked are the ones present when the calls began; they are copied into a
/// pooled array, because calls such as a drag's or a lasting overlap's come every frame and a copy each time would be
/// garbage. A component whose call throws is reported to its host and the others are still asked.
/// </summary>
internal static class ComponentCalls
{
    /// <param name="what">How the host's report names the call; null names it after <typeparamref name="T"/>
    /// ("IPointerDownHandler" → "PointerDown"), worked out only when a call fails.</param>
    public static void Each<T, TArg>(ReadOnlyItems<Component> components, TArg arg, Action<T, TArg> call, string? what = null)
        where T : class
    {
        int count = components.Count;
        var snapshot = ArrayPool<Component>.Shared.Rent(count);
        try
        {
            for (int i = 0; i < count; i++) snapshot[i] = components[i];
            for (int i = 0; i < count; i++)
            {
                var c = snapshot[i];
                if (c is not T answering || !c.IsActiveAndEnabled) continue;
                try { call(answering, arg); }
                catch (Exception e) when (c.Host is { } host) { host.ComponentFailed(c, what ?? typeof(T).Name.Substring(1).Replace("Handler", ""), e); }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Component>.Shared.Return(snapshot);
        }
    }
}
