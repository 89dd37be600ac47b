using Wispwatch.Platform.Desktop;

namespace Wispwatch.Platform.Desktop.Tests;

/// <summary>The rate the window paces by, from the game's vertical sync setting, its target rate and the display's refresh.</summary>
public class PacedRateTests
{
    [Theory]
    [InlineData(0, 0, 60, 60)]    // nothing asked: 60
    [InlineData(0, 30, 60, 30)]   // a target without vertical sync
    [InlineData(1, 0, 75, 75)]    // vertical sync alone follows the display
    [InlineData(2, 0, 60, 30)]    // every second refresh
    [InlineData(1, 0, 0, 60)]     // a display that does not say its refresh counts as 60
    [InlineData(1, 30, 60, 30)]   // power saving holds with vertical sync on
    [InlineData(1, 60, 60, 60)]
    [InlineData(1, 120, 60, 60)]  // a target above the display's refresh is not reached
    public void Vertical_sync_never_paces_faster_than_the_rate_the_game_asked_for(int vSync, int target, int refresh, int expected) =>
        Assert.Equal(expected, DesktopHost.PacedRate(vSync, target, refresh));
}
