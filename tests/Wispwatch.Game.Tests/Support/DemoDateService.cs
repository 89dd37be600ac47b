using Wispwatch.Services.Date;

namespace Wispwatch.Game.Tests.Support;

/// <summary>The real date service on a loopback port, its demo clock held at a moment until the test moves it.</summary>
public sealed class DemoDateService : IAsyncDisposable
{
    private readonly RunningDateService _service;

    private DemoDateService(RunningDateService service, SettableTime time)
    {
        _service = service;
        Time = time;
    }

    public SettableTime Time { get; }

    public Uri BaseAddress => _service.BaseAddress;

    public static DemoDateService Start(DateTime moment)
    {
        var time = new SettableTime();
        var service = DateServiceHost.StartAsync(new DateServiceOptions
        {
            Clock = DateClockMode.Demo,
            DemoStart = moment,
            Urls = DateServiceOptions.FreeLoopbackUrls,
            Time = time,
        }).GetAwaiter().GetResult();
        return new DemoDateService(service, time);
    }

    public ValueTask DisposeAsync() => _service.DisposeAsync();
}
