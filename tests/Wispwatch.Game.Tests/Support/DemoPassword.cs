using Microsoft.Extensions.Configuration;

namespace Wispwatch.Game.Tests.Support;

/// <summary>The demonstration testers' password, read from where it ships (app/appsettings.json), never from the code.</summary>
public static class DemoPassword
{
    public const string Text = "Wisp2021";

    private static readonly Lazy<TesterPassword> s_hash = new(() =>
    {
        var shipped = new ConfigurationBuilder().AddJsonFile(Repository.AppSettings, optional: false).Build();
        return TesterPassword.FromHash(shipped[LaunchGateConfiguration.DemoPasswordHashKey]
            ?? throw new InvalidOperationException("app/appsettings.json has no demonstration password hash"));
    });

    /// <summary>The shipped demonstration hash.</summary>
    public static TesterPassword Hash => s_hash.Value;
}
