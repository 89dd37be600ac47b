/*
 * Drives the home screen headlessly against a scripted date service: the offline map entry appears
 * once Tester is stored as 1, opens the tool, and the tool's back button returns home.
 */
using Wispwatch.Game.Tests.Support;

namespace Wispwatch.Game.Tests.OfflineMap;

public class HomeEntryTests
{
    [Fact]
    public async Task OnlyTestersSeeTheWayToTheOfflineMapToolAndItLeadsThere()
    {
        await using var service = ScriptedDateServer.Start("28/10/2021 19:00:00");
        using var host = GameHosts.Home(service.BaseAddress, moreScreens: s => OfflineMapToolLayout.Register(s)).WithPermissions();
        host.SettingsStore.SetInt("FirstLoad", 1);
        host.OpenHomePastTheGate();
        Assert.False(host.IsVisible("OfflineMapTool"));
        host.SettingsStore.SetInt("Tester", 1);
        // The setting changes while the home screen is already open, so a frame runs before the
        // entry's visibility is read again; no second visit is needed.
        host.Step();
        Assert.True(host.IsVisible("OfflineMapTool"));
        host.Tap("OfflineMapTool");
        host.Step(2);
        Assert.Equal(OfflineMapToolLayout.ScreenName, host.Screen.Name);
        // Without a map platform the tool still opens, and says why it cannot download.
        host.Component<Wispwatch.Platform.InputField>("MapName").Text = "Town";
        host.Tap("DownloadButton");
        Assert.Equal("This build has no offline map store.", host.Component<Wispwatch.Platform.InputField>("ReportField").Text);
        host.Tap("BackButton");
        host.Step(2);
        Assert.Equal(HomeScreenLayout.ScreenName, host.Screen.Name);
    }
}
