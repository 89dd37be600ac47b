using NetTopologySuite.Index;

namespace Wispwatch.City;

internal sealed class ListVisitor<T>(List<T> into) : IItemVisitor<T>
{
    public void VisitItem(T item) => into.Add(item);
}
