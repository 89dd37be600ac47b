using System;
using System.Threading;

namespace LocationTriggering;

/// <summary>
/// Adds and removes event handlers on a delegate field without a lock, so that subscribing is safe from any thread
/// while a step reads the field on another: a change that loses a race with another change is made again to the
/// field as that change left it.
/// </summary>
internal static class HandlerField
{
    /// <summary>Adds <paramref name="handler"/> at the end of the field's invocation list (none adds nothing).</summary>
    public static void Add<THandler>(ref THandler? field, THandler? handler)
        where THandler : Delegate
        => Change(ref field, handler, Delegate.Combine);

    /// <summary>Removes the last occurrence of <paramref name="handler"/> from the field's invocation list, if any.</summary>
    public static void Remove<THandler>(ref THandler? field, THandler? handler)
        where THandler : Delegate
        => Change(ref field, handler, Delegate.Remove);

    private static void Change<THandler>(ref THandler? field, THandler? handler, Func<Delegate?, Delegate?, Delegate?> change)
        where THandler : Delegate
    {
        THandler? current = Volatile.Read(ref field);
        while (true)
        {
            var updated = (THandler?)change(current, handler);
            var seen = Interlocked.CompareExchange(ref field, updated, current);
            if (ReferenceEquals(seen, current))
            {
                return;
            }

            current = seen;
        }
    }
}
