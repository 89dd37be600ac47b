using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;

namespace Wispwatch.Bench.Geofence;

/// <summary>One short but real job for the geofence benchmarks: one process, 3 warm-ups, 10 measured iterations.</summary>
public sealed class GeofenceBenchConfig : ManualConfig
{
    public GeofenceBenchConfig()
    {
        AddJob(Job.Default.WithLaunchCount(1).WithWarmupCount(3).WithIterationCount(10).WithId("Geofence"));
        AddDiagnoser(MemoryDiagnoser.Default);
        WithOrderer(new BenchmarkDotNet.Order.DefaultOrderer(BenchmarkDotNet.Order.SummaryOrderPolicy.Declared));
        WithArtifactsPath(ArtifactsFolder());
    }

    /// <summary>bench/BenchmarkDotNet.Artifacts of the checkout the benchmarks were built in, wherever they are started from.</summary>
    private static string ArtifactsFolder()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Wispwatch.Bench.csproj")))
            {
                return Path.Combine(folder.FullName, "BenchmarkDotNet.Artifacts");
            }
        }

        return Path.Combine(Directory.GetCurrentDirectory(), "BenchmarkDotNet.Artifacts");
    }
}
