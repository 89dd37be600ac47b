/*
 * Carries one run from the command line to its exit code. Options that end at once are answered
 * first; then the settings are read, the tile and date services are started or their configured
 * addresses taken, and the desktop host runs the first screen. The steps share
 * settings.Configuration: what an earlier one writes, such as the tile service's address, a later
 * one reads, so their order matters. Codes set here are 2 for unusable input, 3 without a display
 * and 70 for an unexpected error.
 */
using Microsoft.Extensions.Configuration;
using Wispwatch.App;
using Wispwatch.Platform.Desktop;
using Wispwatch.Services.Date;
using Wispwatch.Services.Tiles;

// Raylib wants the thread that opened the window, so everything here stays on the main thread (no await).
FatalErrors.Install(Console.Error);
// Before the driver's and the services' threads start: a few shared native heaps rather than one per thread.
Wispwatch.Platform.UnusedMemory.LimitNativeArenas(2);
if (AppCommandLine.Check(args, Console.Out, Console.Error, out var commandLine) is { } answered) return answered;

if (commandLine.GetValue(AppCommandLine.HashTesterPassword))
{
    if (args.Length != 1)
    {
        Console.Error.WriteLine($"Wispwatch: {TesterPasswordCommand.Option} takes nothing else");
        return 2;
    }
    // Hidden typing relies on Console.ReadKey, which throws when input is redirected, so a piped
    // password is read as a plain line instead.
    return TesterPasswordCommand.Run(Console.In, Console.Out, Console.Error, interactive: !Console.IsInputRedirected);
}

AppSettings settings;
// These three exception types count as bad settings and end with code 2. Another type escapes, as
// the outer try has not begun, and reaches the handler that FatalErrors.Install registered.
try
{
    settings = AppSettings.From(AppSettings.Read(args), AppScreens.FirstScreen);
}
catch (Exception e) when (e is AppSettingsException or FormatException or InvalidDataException)
{
    Console.Error.WriteLine($"Wispwatch: {e.Message}\n(run with --help for the settings)");
    return 2;
}

Console.WriteLine($"Wispwatch: the city of {settings.City.Name} ({settings.CityFile})");
if (settings.City.UnknownKindsReport is { } unknown) Console.WriteLine($"Wispwatch: the city's map: {unknown}, left out");
// The tile service draws the same city as everything else.
settings.Configuration["Tiles:City"] = settings.CityFile;

// Declared outside the try so that the finally can stop whatever did start, even on an early
// return; each stays null when its address is configured or its start fails.
RunningDateService? embedded = null;
RunningTileService? tiles = null;
try
{
    try
    {
        tiles = EmbeddedTileService.Start(settings.Configuration, Console.Out, Console.Error);
    }
    catch (AppSettingsException e)
    {
        Console.Error.WriteLine($"Wispwatch: {e.Message}");
        return 2;
    }

    Uri? dateAddress = null;
    string? dateServiceFailure = null;
    if (settings.DateServiceBaseAddress is { } configured)
    {
        dateAddress = configured;
        Console.WriteLine($"Wispwatch: date service at {dateAddress}");
    }
    else
    {
        try
        {
            // GetResult rethrows the service's own exception, not an AggregateException, so the
            // catch clauses below can tell bad settings (exit 2) from another failure (play on
            // without it).
            embedded = DateServiceHost.StartAsync(settings.Configuration.GetSection("DateService")).GetAwaiter().GetResult();
            dateAddress = embedded.BaseAddress;
            if (embedded.TakenAddress is { } taken)
                Console.WriteLine($"Wispwatch: {taken} is taken by another program; the date service listens elsewhere.");
            Console.WriteLine($"Wispwatch: date service started at {dateAddress}");
        }
        catch (DateServiceSettingsException e)
        {
            Console.Error.WriteLine($"Wispwatch: the date service's settings: {e.Message}");
            return 2;
        }
        catch (Exception e)
        {
            // A service of the game's own must never end the game: the gate shows why it cannot check the date.
            dateServiceFailure = $"The game's date service could not start: {e.Message}";
            Console.Error.WriteLine($"Wispwatch: {dateServiceFailure}");
        }
    }

    try
    {
        foreach (var warning in LaunchGateConfiguration.Apply(settings.Configuration, dateAddress, dateServiceFailure))
            Console.Error.WriteLine($"Wispwatch: warning: {warning}");
    }
    catch (LaunchGateSettingsException e)
    {
        Console.Error.WriteLine($"Wispwatch: the launch gate's settings: {e.Message}");
        return 2;
    }

    // A key that cannot be used does not stop the app: the offers screen says so, and everything else works.
    OfferCodeKey.Apply(settings.Configuration);
    if (OfferCodeKey.Problem is { } keyProblem) Console.Error.WriteLine($"Wispwatch: the offers' settings: {keyProblem}");

    // Both using variables end with the try block: maps is disposed first, then the host, and only
    // afterwards does the finally stop the services.
    using var host = new DesktopHost(settings.Desktop, AppScreens.Build(dateAddress));
    CityCameraSetup.Install(host, settings.City, settings.Desktop.ResourcesFolder);
    // No address is passed because EmbeddedTileService.Start has already written it to
    // Map:BaseAddress, which MapSetup reads. Null tilesets leave the map its built-in list.
    using var maps = MapSetup.Install(host, settings.Configuration, settings.City,
        settings.Desktop.SettingsFile ?? Wispwatch.Platform.FileSettingsStore.DefaultPath(settings.Desktop.Profile), tileServiceAddress: null,
        tiles is null ? null : EmbeddedTileService.TilesetsOf(tiles), Console.Out);
    int code = host.Run(settings.FirstScreen);
    if (host.ScenarioFailure != null) Console.Error.WriteLine($"Wispwatch: the scenario failed: {host.ScenarioFailure}");
    return code;
}
catch (NoDisplayException e)
{
    Console.Error.WriteLine($"Wispwatch: {e.Message}");
    return 3;
}
catch (ScenarioException e)
{
    Console.Error.WriteLine($"Wispwatch: {e.Message}");
    return 2;
}
catch (Exception e)
{
    return FatalErrors.Report(Console.Error, e);
}
finally
{
    embedded?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    tiles?.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
