/*
 * Drives the offline map tool's screen on a headless host and checks its tile estimate, zoom
 * limits, corner markers, downloads, cancelling and deleting. A test opens the screen through
 * Open, changes the tool's controls or taps its buttons, lets frames run with Step, then reads the
 * texts on screen and the store's state. The counts rest on the fixture's city: 204 tiles at zooms
 * 10 to 16, which is 68 for one of the three tile kinds.
 */
using System.Numerics;
using Wispwatch.Platform;

namespace Wispwatch.Game.Tests.OfflineMap;

public class OfflineMapToolTests
{
    /// <summary>
    /// Runs three frames after opening, so the tool has settled before a test reads it. The caller
    /// owns the fixture and must dispose it.
    /// </summary>
    private static OfflineToolFixture Open()
    {
        var f = new OfflineToolFixture();
        f.Host.Open(OfflineMapToolLayout.ScreenName);
        f.Host.Step(3);
        return f;
    }

    [Fact]
    public void TheToolOpensFramingTheCityAndEstimatesItsTiles()
    {
        using var f = Open();
        var (min, max) = f.Tool.Corners;
        // Math.Min and Math.Max pick the southern latitude and the eastern longitude, so the check
        // holds whichever way round the corners are stored.
        Assert.Equal(54.0982551, Math.Min(min.Latitude, max.Latitude), 3);
        Assert.Equal(-2.5431272, Math.Max(min.Longitude, max.Longitude), 3);
        Assert.Equal((10, 16), f.Tool.ZoomRange);
        Assert.Equal("Total of 204 tiles", f.Host.TextOf("TileCountText"));
        Assert.Equal(min.ToString(), f.Host.TextOf("MinLatLngText"));
        Assert.False(f.Host.IsVisible("ProgressPanel"));
    }

    /// <summary>
    /// Elevation and vector without imagery give 2 x 68 = 136, imagery alone gives 68, and with
    /// nothing switched on the text still shows a count, 0.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, 204)]
    [InlineData(true, false, true, 136)]
    [InlineData(false, true, false, 68)]
    [InlineData(false, false, false, 0)]
    public void TheEstimateCountsTheKindsSwitchedOn(bool elevation, bool imagery, bool vector, int tiles)
    {
        using var f = Open();
        f.Tool.ElevationToggle!.IsOn = elevation;
        f.Tool.ImageryToggle!.IsOn = imagery;
        f.Tool.VectorToggle!.IsOn = vector;
        f.Host.Step();
        Assert.Equal($"Total of {tiles} tiles", f.Host.TextOf("TileCountText"));
    }

    [Fact]
    public void TheHighestZoomCannotGoBelowTheLowest()
    {
        using var f = Open();
        f.Tool.MaxZoomSlider!.Value = 8;
        f.Host.Step();
        Assert.Equal(10, f.Tool.MaxZoomSlider.Value);
        Assert.Equal((10, 10), f.Tool.ZoomRange);
        // Raising the lowest zoom past the highest pushes the highest up with it: 10 to 10 becomes
        // 12 to 12. That single level holds 12 tiles, 4 for each of the three kinds.
        f.Tool.MinZoomSlider!.Value = 12;
        f.Host.Step();
        Assert.Equal((12, 12), f.Tool.ZoomRange);
        Assert.Equal(12, f.Tool.MinZoomSlider.Value);
        Assert.Equal("Total of 12 tiles", f.Host.TextOf("TileCountText"));
    }

    [Theory]
    [InlineData(true, false, 16)]
    [InlineData(true, true, 19)]
    public void TheHighestZoomGoesNoDeeperThanTheKindsSwitchedOnHaveAndTheToolSaysSo(bool elevation, bool imagery, int deepest)
    {
        using var f = Open();
        f.Tool.ElevationToggle!.IsOn = elevation;
        f.Tool.ImageryToggle!.IsOn = imagery;
        f.Tool.VectorToggle!.IsOn = false;
        // 22 is beyond the limit in both cases, so the slider must come back to 16 for elevation
        // alone and to 19 once imagery is on.
        f.Tool.MaxZoomSlider!.Value = 22;
        f.Host.Step();

        Assert.Equal(deepest, f.Tool.MaxZoomSlider.Value);
        Assert.Equal((10, deepest), f.Tool.ZoomRange);
        Assert.Equal($"The chosen tile kinds have no zooms above {deepest}.", f.Tool.ReportField!.Text);
        // Each kind is counted at the levels it has.
        int expected = (elevation ? f.Store.EstimateTileCount(f.Tool.Corners.Min, f.Tool.Corners.Max, 10, 16) : 0)
            + (imagery ? f.Store.EstimateTileCount(f.Tool.Corners.Min, f.Tool.Corners.Max, 10, deepest) : 0);
        Assert.Equal($"Total of {expected} tiles", f.Host.TextOf("TileCountText"));
    }

    [Fact]
    public void DraggingACornerMarkerMovesTheCorner()
    {
        using var f = Open();
        var before = f.Tool.Corners.Max;
        // The drag goes right and up, which is east and north on the map, so both coordinates of
        // the corner must grow.
        f.Host.Drag("MaxLatLngGo", new Vector2(60, 30));
        f.Host.Step();
        var after = f.Tool.Corners.Max;
        Assert.True(after.Longitude > before.Longitude);
        Assert.True(after.Latitude > before.Latitude);
        Assert.Equal(after.ToString(), f.Host.TextOf("MaxLatLngText"));
    }

    [Fact]
    public void ARefusedDownloadLeavesItsMessageAndTheButtonEnabled()
    {
        using var f = Open();
        f.Host.Tap("DownloadButton");
        f.Host.Step();
        Assert.Equal("Invalid map name.", f.Tool.ReportField!.Text);
        // With a name entered the first refusal no longer applies; switching the three kinds off
        // now provokes the one about tiles.
        f.Tool.MapName!.Text = "Nothing";
        f.Tool.ElevationToggle!.IsOn = f.Tool.ImageryToggle!.IsOn = f.Tool.VectorToggle!.IsOn = false;
        f.Host.Step();
        f.Host.Tap("DownloadButton");
        f.Host.Step();
        Assert.Contains("holds no tiles", f.Tool.ReportField.Text);
        Assert.False(f.Tool.IsDownloading);
        Assert.True(f.Tool.DownloadButton!.Interactable);
        Assert.False(f.Host.IsVisible("ProgressPanel"));
        Assert.False(f.Store.IsDownloading);
        Assert.Empty(f.Store.ListRegions());
    }

    [Fact]
    public void ADownloadShowsItsProgressThenItsResultAndTheRegionCanBeDeleted()
    {
        using var f = Open();
        // The delay stretches the download over many frames; without it the bar could skip the
        // middle values looked for below.
        f.Server.DelayMilliseconds = 5;
        f.Tool.MapName!.Text = "Quillmoor";
        var values = new List<float>();
        f.Host.Tap("DownloadButton");
        Assert.Equal("Started downloading 204 tiles under name Quillmoor.", f.Tool.ReportField!.Text);
        f.Host.Step();
        Assert.True(f.Host.IsVisible("ProgressPanel"));
        Assert.False(f.Tool.DownloadButton!.Interactable);
        // WaitFor evaluates its condition before each frame it runs, so the lambda also samples
        // the progress bar along the way.
        f.WaitFor(() => { values.Add(f.Tool.ProgressBar!.Value); return !f.Tool.IsDownloading; }, "the download");
        f.Host.Step();
        Assert.Contains(values, v => v > 0.2f && v < 0.8f);
        Assert.Equal(1f, f.Tool.ProgressBar!.Value);
        Assert.Equal("Finished download of offline map 'Quillmoor'.\r\nSuccesful tiles:204\r\nFailed tiles: 0\r\nLogs: ", f.Tool.ReportField.Text);
        Assert.False(f.Host.IsVisible("ProgressPanel"));
        Assert.Equal("Quillmoor (204 tiles)", f.Host.TextOf("Region-Quillmoor/RegionText"));
        f.Host.Tap("Region-Quillmoor/DeleteButton");
        f.Host.Step();
        Assert.Null(f.Host.Find("Region-Quillmoor"));
        Assert.Empty(f.Store.ListRegions());
    }

    [Fact]
    public void CancellingStopsTheDownloadAndCancellingNothingSaysSo()
    {
        using var f = Open();
        f.Host.Tap("CancelButton");
        Assert.Equal("No download is running.", f.Tool.ReportField!.Text);
        // At 100 ms a request, the download is still far from its 204 tiles when the cancel comes.
        f.Server.DelayMilliseconds = 100;
        f.Tool.MapName!.Text = "Slow";
        f.Host.Tap("DownloadButton");
        f.WaitFor(() => f.Server.Requests.Count > 5, "the first tiles");
        f.Host.Tap("CancelButton");
        Assert.Equal("Slow download cancelled", f.Tool.ReportField.Text);
        f.WaitFor(() => !f.Store.IsDownloading, "the stop");
        // These frames let the tool notice that the store has stopped; the cancel message must
        // survive that.
        f.Host.Step(2);
        Assert.Equal("Slow download cancelled", f.Tool.ReportField.Text);
        Assert.False(f.Host.IsVisible("ProgressPanel"));
        Assert.True(f.Store.GetTileCount("Slow") < 204);
        Assert.NotNull(f.Host.Find("Region-Slow"));
    }
}
