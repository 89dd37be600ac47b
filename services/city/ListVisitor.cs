using NetTopologySuite.Index;

namespace Wispwatch.City;

/// <summary>Adds every visited item to a list; one per thread is reused, so a query into a kept list allocates nothing.</summary>
internal sealed class ListVisitor<T> : IItemVisitor<T>
{
    [ThreadStatic]
    private static ListVisitor<T>? _current;

    private List<T>? _into;

    public static ListVisitor<T> For(List<T> into)
    {
        var visitor = _current ??= new ListVisitor<T>();
        visitor._into = into;
        return visitor;
    }

    public void Release() => _into = null;

    public void VisitItem(T item) => _into!.Add(item);
}
