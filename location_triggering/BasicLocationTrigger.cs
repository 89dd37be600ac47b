using System;
using System.Collections.Generic;

namespace LocationTriggering;

/// <summary>The library's own concrete trigger: a shape with a title and a description.</summary>
public class BasicLocationTrigger : LocationTrigger
{
    private string? _title;
    private string? _description;

    /// <summary>Creates a polygon (radius 0) with empty title and description.</summary>
    /// <param name="id">The identifier; may be none.</param>
    /// <param name="points">The outline in order; required. A repeat of the first point at the end is dropped.</param>
    /// <exception cref="ArgumentNullException"><paramref name="points"/> or one of its elements is absent.</exception>
    public BasicLocationTrigger(string? id, IEnumerable<MapCoordinate> points)
        : this(id, points, string.Empty, string.Empty, TriggerType.Polygon, 0)
    {
    }

    /// <summary>Creates a trigger of any kind.</summary>
    /// <param name="id">The identifier; may be none.</param>
    /// <param name="points">The points in order; required.</param>
    /// <param name="title">The title; may be none.</param>
    /// <param name="description">The description; may be none.</param>
    /// <param name="type">The shape kind; a value that names no kind calculates nothing and contains nothing.</param>
    /// <param name="radius">The radius or half-width in kilometres (not used by a polygon).</param>
    /// <exception cref="ArgumentNullException"><paramref name="points"/> or one of its elements is absent.</exception>
    public BasicLocationTrigger(string? id, IEnumerable<MapCoordinate> points, string? title, string? description, TriggerType type, double radius)
        : base(id, points, type, radius)
    {
        _title = title;
        _description = description;
    }

    /// <summary>Creates a <see cref="TriggerType.Polyline"/>: the places within <paramref name="size"/> km of the line through the points.</summary>
    /// <param name="id">The identifier; may be none.</param>
    /// <param name="points">The line's points in order; required.</param>
    /// <param name="title">The title; may be none.</param>
    /// <param name="description">The description; may be none.</param>
    /// <param name="size">The half-width in kilometres.</param>
    /// <exception cref="ArgumentNullException"><paramref name="points"/> or one of its elements is absent.</exception>
    public BasicLocationTrigger(string? id, IEnumerable<MapCoordinate> points, string? title, string? description, double size)
        : this(id, points, title, description, TriggerType.Polyline, size)
    {
    }

    /// <summary>Creates a <see cref="TriggerType.Radial"/> trigger: one circle.</summary>
    /// <param name="id">The identifier; may be none.</param>
    /// <param name="point">The circle's centre; required.</param>
    /// <param name="title">The title; may be none.</param>
    /// <param name="description">The description; may be none.</param>
    /// <param name="radius">The radius in kilometres.</param>
    /// <exception cref="ArgumentNullException"><paramref name="point"/> is absent.</exception>
    public BasicLocationTrigger(string? id, MapCoordinate point, string? title, string? description, double radius)
        : base(id, point, radius)
    {
        _title = title;
        _description = description;
    }

    /// <summary>
    /// Creates a trigger from a coordinate text (read with the invariant culture); the title is the
    /// identifier and the description the text as given.
    /// </summary>
    /// <param name="id">The identifier; may be none.</param>
    /// <param name="points">The coordinate text (see the protected text constructor of <see cref="LocationTrigger"/>); required.</param>
    /// <param name="latLngSplit">The character between the two numbers of a point.</param>
    /// <param name="pointSplit">The character between points.</param>
    /// <param name="longitudeFirst">True when each point gives its longitude first.</param>
    /// <param name="type">The shape kind; a value that names no kind calculates nothing and contains nothing.</param>
    /// <param name="radius">The radius or half-width in kilometres.</param>
    /// <exception cref="ArgumentNullException"><paramref name="points"/> is absent.</exception>
    /// <exception cref="FormatException">A point lacks <paramref name="latLngSplit"/>, or a number cannot be read.</exception>
    /// <exception cref="Utilities.InvalidCoordinateException">A number is not finite.</exception>
    public BasicLocationTrigger(string? id, string points, char latLngSplit, char pointSplit, bool longitudeFirst, TriggerType type, double radius)
        : this(id, points, latLngSplit, pointSplit, longitudeFirst, type, radius, null)
    {
    }

    /// <summary>Creates a trigger from a coordinate text read with the given number format; otherwise as the constructor without a format.</summary>
    /// <param name="id">The identifier; may be none.</param>
    /// <param name="points">The coordinate text; required.</param>
    /// <param name="latLngSplit">The character between the two numbers of a point.</param>
    /// <param name="pointSplit">The character between points.</param>
    /// <param name="longitudeFirst">True when each point gives its longitude first.</param>
    /// <param name="type">The shape kind; a value that names no kind calculates nothing and contains nothing.</param>
    /// <param name="radius">The radius or half-width in kilometres.</param>
    /// <param name="formatProvider">The number format; when none, the invariant culture.</param>
    /// <exception cref="ArgumentNullException"><paramref name="points"/> is absent.</exception>
    /// <exception cref="FormatException">A point lacks <paramref name="latLngSplit"/>, or a number cannot be read.</exception>
    /// <exception cref="Utilities.InvalidCoordinateException">A number is not finite.</exception>
    public BasicLocationTrigger(string? id, string points, char latLngSplit, char pointSplit, bool longitudeFirst, TriggerType type, double radius, IFormatProvider? formatProvider)
        : base(id, points, latLngSplit, pointSplit, longitudeFirst, type, radius, formatProvider)
    {
        _title = id;
        _description = points;
    }

    /// <summary>The title; free text.</summary>
    public string? Title
    {
        get => _title;
        set => _title = value;
    }

    /// <summary>The description; free text.</summary>
    public string? Description
    {
        get => _description;
        set => _description = value;
    }
}
