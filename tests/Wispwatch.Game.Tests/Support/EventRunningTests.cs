using Wispwatch.Platform;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Game.Tests.Support;

/// <summary>
/// Tests of the home screen while the event runs: each test gets its own date service answering a moment inside the
/// event window, so the launch gate lets the player in.
/// </summary>
public abstract class EventRunningTests : IAsyncLifetime
{
    /// <summary>A moment inside the event window, as the date service writes it.</summary>
    public const string InsideTheEvent = "28/10/2021 19:00:00";

    protected ScriptedDateServer Service { get; private set; } = null!;

    public Task InitializeAsync()
    {
        Service = ScriptedDateServer.Start(InsideTheEvent);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await Service.DisposeAsync();

    /// <summary>
    /// The home screen past the gate, with both permissions granted and the contact form answered on an earlier start
    /// (unless the data folder already says whether it was); <paramref name="before"/> prepares the store before the
    /// screen opens.
    /// </summary>
    protected HeadlessHost OpenHome(HeadlessOptions? options = null, Action<ISettingsStore>? before = null,
        Action<ScreenRegistry>? moreScreens = null)
    {
        var host = GameHosts.Home(Service.BaseAddress, options, moreScreens).WithPermissions();
        if (!host.SettingsStore.HasKey("FirstLoad")) host.SettingsStore.SetInt("FirstLoad", 1);
        before?.Invoke(host.SettingsStore);
        return host.OpenHomePastTheGate();
    }

    /// <summary>
    /// The home screen past the gate, entered again with "Tester" holding <paramref name="tester"/>: the running event's
    /// gate ends a tester's status on its verdict, so a tester's home screen is one visited after that.
    /// </summary>
    protected HeadlessHost OpenHomeAsTester(int tester, Action<ISettingsStore>? before = null)
    {
        var host = OpenHome(before: before);
        host.SettingsStore.SetInt("Tester", tester);
        host.Open(HomeScreenLayout.ScreenName);
        return host;
    }

    /// <summary>The home screen past the gate on a first start: both permissions granted, the contact form still to answer.</summary>
    protected HeadlessHost OpenFirstStart(HeadlessOptions? options = null) =>
        GameHosts.Home(Service.BaseAddress, options).WithPermissions().OpenHomePastTheGate();
}
