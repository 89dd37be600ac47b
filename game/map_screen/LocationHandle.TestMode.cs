using Hollowmere.Classes;
using LocationTriggering;
using LocationTriggering.Utilities;
using Wispwatch.Platform;

public partial class LocationHandle
{
    /// <summary>Tester mode is on: the AR screen uses <see cref="testPosition"/> as the player's fixed position.</summary>
    public static bool testmode { get; internal set; }

    /// <summary>The position the map screen last read, or the tester's fixed position in tester mode; none at first.</summary>
    public static MapCoordinate? testPosition;

    /// <summary>
    /// Tester mode for <paramref name="testArea"/>: it becomes the current area, and the tester stands at the area's
    /// centre when the spirit is within its capture range of it, otherwise half the capture range from the spirit on
    /// the way towards the centre; then the AR screen loads. An area without a spirit puts the tester at its centre (an
    /// area without an outline, at its spirit).
    /// </summary>
    public static void startTestMode(HuntArea testArea, EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(testArea);
        ArgumentNullException.ThrowIfNull(host);
        currentArea = testArea;
        testmode = true;

        var centre = testArea.Centre;
        var spirit = testArea.arPoint;
        if (spirit == null || centre == null)
        {
            testPosition = centre ?? spirit?.currentPosition;
        }
        else
        {
            var metres = centre.DistanceTo(spirit.currentPosition, DistanceUnit.Kilometres) * 1000;
            testPosition = metres < spirit.captureRange
                ? centre
                : spirit.currentPosition.PointAtDistanceAndBearing(
                    spirit.captureRange / 2 / 1000.0, spirit.currentPosition.BearingTo(centre), DistanceUnit.Kilometres);
        }

        host.LoadScreen("Ar");
    }
}
