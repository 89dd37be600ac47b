using System.Numerics;
using BenchmarkDotNet.Attributes;
using LocationTriggering;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Bench.Ar;

/// <summary>
/// One steady-state frame of the AR capture screen "Ar" in the headless host, on the shipped Market Square: the rig
/// turning with the phone, the spirit walking its circuit in view and counted, its model animated, the decorations
/// (signs and a flying bat) and the area's occlusion blocks in the line-of-sight test, the calibration watch and the
/// interface. The camera picture comes from a source that draws nothing, so the figure is the game's own work; the
/// city picture is measured by <see cref="CityPictureBenchmark"/>.
/// </summary>
[MemoryDiagnoser]
public class ArFrameBenchmark
{
    private HeadlessHost _host = null!;

    /// <summary>The host after <see cref="Setup"/>: the AR screen in steady state.</summary>
    internal HeadlessHost Host => _host;

    private sealed class NoPicture : ICameraPictureSource
    {
        public void Render(CameraView view, Texture target) { }
    }

    [GlobalSetup]
    public void Setup()
    {
        var root = FindRoot();
        var screens = ArLayout.Register(new ScreenRegistry());
        screens.Add("Main", (r, _) => r.CreateChild("Map"));
        _host = new HeadlessHost(screens, new HeadlessOptions { ResourcesFolder = Path.Combine(root, "assets", "Resources"), Latitude = 54.1053, Longitude = -2.5592 });
        _host.Phone.Permissions.Set(PermissionNames.Camera, true);
        _host.Phone.Permissions.Set(PermissionNames.FineLocation, true);
        _host.Phone.Cameras.Source = new NoPicture();
        LocationHandle.loadAreas(_host);
        var area = LocationHandle.locations!.FindByID("marketsquare")!;
        LocationHandle.startTestMode(area, _host);
        _host.RunUntil(() => _host.CurrentScreen?.Name == "Ar" && _host.PendingScreen == null, 2);
        _host.RunFor(6); // past the safety warning
        // Look at the spirit where it walks, so the frames count it in view.
        var spirit = area.arPoint!;
        var user = LocationHandle.testPosition!;
        float bearing = (float)user.BearingTo(spirit.currentPosition);
        _host.Phone.Attitude = new PhoneAttitude(bearing, 85, 0);
        _host.RunFor(1);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Wispwatch.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (with Wispwatch.slnx) is not above " + AppContext.BaseDirectory);
    }
}
