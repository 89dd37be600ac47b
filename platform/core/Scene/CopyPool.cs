namespace Wispwatch.Platform;

/// <summary>
/// Lists to copy an object's children or components into before walking them with calls that may change them. A walk
/// takes a list and gives it back when done; walks inside walks take others, so the pool holds as many lists as walks
/// ever nest, and none is made once they exist.
/// </summary>
internal sealed class CopyPool<T>
{
    private readonly Stack<List<T>> _free = new();

    /// <summary>A list holding the items as they are now; give it back with <see cref="Give"/>.</summary>
    public List<T> Take(ReadOnlyItems<T> items)
    {
        var list = _free.Count > 0 ? _free.Pop() : new List<T>(Math.Max(4, items.Count));
        list.AddRange(items.Items);
        return list;
    }

    /// <summary>Gives back a list from <see cref="Take"/>, emptied so that it holds on to nothing.</summary>
    public void Give(List<T> list)
    {
        list.Clear();
        _free.Push(list);
    }
}
