using LocationTriggering;

namespace LocationTriggering.Tests;

/// <summary>The shapes the trigger tests share.</summary>
internal static class TestShapes
{
    public const double OneDegreeKm = 6371 * Math.PI / 180;

    /// <summary>The square (1, -1), (1, 1), (-1, 1), (-1, -1): centre (0, 0), two degrees wide and high.</summary>
    public static BasicLocationTrigger Square(double east = 0)
    {
        return new BasicLocationTrigger("square", new[]
        {
            new MapCoordinate(1, -1 + east), new MapCoordinate(1, 1 + east), new MapCoordinate(-1, 1 + east), new MapCoordinate(-1, -1 + east),
        });
    }

    /// <summary>Four points at latitude 80 around the north pole.</summary>
    public static BasicLocationTrigger NorthCap()
    {
        return new BasicLocationTrigger("cap", new[]
        {
            new MapCoordinate(80, 0), new MapCoordinate(80, 90), new MapCoordinate(80, 180), new MapCoordinate(80, -90),
        });
    }

    public static List<string> RecordNotifications(LocationTrigger trigger)
    {
        var names = new List<string>();
        trigger.PropertyChanged += (_, e) => names.Add(e.PropertyName!);
        return names;
    }
}
