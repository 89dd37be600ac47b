/*
 * Times four sphere calculations of CoordinateHelpers over inputs made once in Setup, so no random
 * numbers are drawn while measuring. The arrays are parallel: index i pairs a start, an end and a
 * bearing. Each benchmark walks them and returns the sum of its results, which keeps the calls
 * from being optimised away, and OperationsPerInvoke turns the loop's time into time per call.
 */
using BenchmarkDotNet.Attributes;
using LocationTriggering;
using LocationTriggering.Utilities;

namespace Wispwatch.Bench.Geofence;

/// <summary>The sphere helpers on positions across the city; times are per call.</summary>
[Config(typeof(GeofenceBenchConfig))]
public class GeodesyBenchmarks
{
    private const int Calls = 1024;

    private double[] _lat1 = Array.Empty<double>();
    private double[] _lng1 = Array.Empty<double>();
    private double[] _lat2 = Array.Empty<double>();
    private double[] _lng2 = Array.Empty<double>();
    private MapCoordinate[] _starts = Array.Empty<MapCoordinate>();
    private double[] _bearings = Array.Empty<double>();

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        // An inside share of 0 makes every query a random position in the city, none a polygon
        // centre, so one triangle is enough. Of the 2,048 queries the first 1,024 become starts
        // and the rest ends.
        var city = new City(1, 3, 2 * Calls, 0, 7);
        _lat1 = city.Queries.Take(Calls).Select(c => c.Latitude).ToArray();
        _lng1 = city.Queries.Take(Calls).Select(c => c.Longitude).ToArray();
        _lat2 = city.Queries.Skip(Calls).Select(c => c.Latitude).ToArray();
        _lng2 = city.Queries.Skip(Calls).Select(c => c.Longitude).ToArray();
        _starts = city.Queries.Take(Calls).ToArray();
        _bearings = Enumerable.Range(0, Calls).Select(_ => random.NextDouble() * 360).ToArray();
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public double Haversine()
    {
        double sum = 0;
        for (int i = 0; i < Calls; i++)
        {
            sum += CoordinateHelpers.Haversine(_lat1[i], _lng1[i], _lat2[i], _lng2[i]);
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Calls, Description = "GetAngle (bearing)")]
    public double GetAngle()
    {
        double sum = 0;
        for (int i = 0; i < Calls; i++)
        {
            sum += CoordinateHelpers.GetAngle(_lat1[i], _lng1[i], _lat2[i], _lng2[i]);
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Calls, Description = "GetAngle (turn at B)")]
    public double GetTurnAngle()
    {
        double sum = 0;
        // The third point is the next start, so the loop ends at i = 1022, where i + 1 reads the
        // last element, 1023.
        for (int i = 0; i < Calls - 1; i++)
        {
            sum += CoordinateHelpers.GetAngle(_lat1[i], _lng1[i], _lat2[i], _lng2[i], _lat1[i + 1], _lng1[i + 1]);
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public double DestinationPointFromBearingAndDistance()
    {
        double sum = 0;
        for (int i = 0; i < Calls; i++)
        {
            sum += CoordinateHelpers.DestinationPointFromBearingAndDistance(_starts[i], 1.5, _bearings[i]).Latitude;
        }

        return sum;
    }
}
