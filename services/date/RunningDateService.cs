using Microsoft.AspNetCore.Builder;
using Wispwatch.Services.Hosting;

namespace Wispwatch.Services.Date;

/// <summary>A date service that is listening; disposing it stops it and frees its port.</summary>
public sealed class RunningDateService : RunningService
{
    internal RunningDateService(WebApplication app, Uri baseAddress, ServiceClock clock, string? takenAddress)
        : base(app)
    {
        TakenAddress = takenAddress;
        BaseAddress = baseAddress;
        Clock = clock;
    }

    /// <summary>The address the service is bound to, e.g. http://127.0.0.1:41233/.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The full address of the date check, e.g. http://127.0.0.1:41233/CheckDate.</summary>
    public Uri CheckDateAddress => new(BaseAddress, DateServiceHost.CheckDatePath);

    /// <summary>The configured address that another program held, so the service took a free port instead; none otherwise.</summary>
    public string? TakenAddress { get; }

    /// <summary>The clock the service answers with.</summary>
    public ServiceClock Clock { get; }
}
