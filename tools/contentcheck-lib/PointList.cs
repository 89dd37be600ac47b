using System.Xml.Linq;
using LocationTriggering;

namespace Wispwatch.Tools.ContentCheck;

/// <summary>
/// The points read from one or more point lists, each with the element it came from, and how many nodes could not be
/// read as points (those are reported where they were found).
/// </summary>
internal sealed class PointList
{
    private readonly List<(XElement Element, MapCoordinate Point)> _points = new();

    /// <summary>The points read, in order, with their elements.</summary>
    public IReadOnlyList<(XElement Element, MapCoordinate Point)> Points => _points;

    /// <summary>The coordinates read, in order.</summary>
    public IEnumerable<MapCoordinate> Coordinates => _points.Select(p => p.Point);

    /// <summary>Nodes of the lists that are not readable points.</summary>
    public int Unreadable { get; private set; }

    /// <summary>True when every node of the lists was read as a point.</summary>
    public bool Complete => Unreadable == 0;

    /// <summary>Adds what was read from another list.</summary>
    public void Append(PointList other)
    {
        _points.AddRange(other._points);
        Unreadable += other.Unreadable;
    }

    internal void Add(XElement element, MapCoordinate point) => _points.Add((element, point));

    internal void CountUnreadable() => Unreadable++;

    /// <summary>
    /// Why these points make no outline of a polygon (fewer than three different places), or null when they do. With
    /// unreadable points the count is the most the outline could have.
    /// </summary>
    public string? OutlineProblem(string owner)
    {
        int distinct = DistinctPoints.Count(Coordinates);
        int most = distinct + Unreadable;
        if (most >= 3) return null;
        var count = Complete ? $"{distinct}" : $"at most {most}";
        return $"{owner} has {count} distinct point{(most == 1 ? "" : "s")} in its outline; a polygon needs at least three";
    }
}
