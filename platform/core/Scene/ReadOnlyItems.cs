using System.Collections;

namespace Wispwatch.Platform;

/// <summary>
/// A read-only view of a list held by the engine (an object's children, its components). Walking it with
/// <c>foreach</c> allocates nothing, unlike walking it through <see cref="IReadOnlyList{T}"/>, which matters in code that
/// runs for every object every frame. The view follows the list: it is not a copy.
/// </summary>
public sealed class ReadOnlyItems<T> : IReadOnlyList<T>
{
    private readonly List<T> _items;

    internal ReadOnlyItems(List<T> items) => _items = items;

    /// <summary>The list itself, for the engine's kept lists that fill it again.</summary>
    internal List<T> Items => _items;

    /// <inheritdoc />
    public T this[int index] => _items[index];

    /// <inheritdoc />
    public int Count => _items.Count;

    /// <summary>An enumerator that walks the list without allocating; the list must not change meanwhile.</summary>
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();

    /// <summary>A copy of the items as they are now.</summary>
    public T[] ToArray() => _items.ToArray();

    /// <summary>The index of <paramref name="item"/>, or −1.</summary>
    public int IndexOf(T item) => _items.IndexOf(item);

    /// <summary>True when <paramref name="item"/> is in the list.</summary>
    public bool Contains(T item) => _items.Contains(item);
}
