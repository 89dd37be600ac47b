/*
 * Builds and owns the set of objects behind one desktop run. Create is the way in: it makes the
 * log first, since most of the others write to it, then configures the phone, clears or restores
 * what the profile remembers, and opens the settings, HTTP and resources. The private constructor
 * then bundles the same instances into Services. The caller disposes the result once at the end of
 * the run.
 */
namespace Wispwatch.Platform.Desktop;

/// <summary>The services of one desktop run: the simulated phone with a settings file, resources, HTTP and the log.</summary>
internal sealed class DesktopParts : IDisposable
{
    /// <summary>
    /// Path of the temporary folder Create made, which Dispose must delete; null when the caller's
    /// own resources folder is in use, so that one is left alone.
    /// </summary>
    private string? _emptyResources;

    private DesktopParts(MemoryDebugLog log, SimulatedPhone phone, FileSettingsStore settings, HttpService http, IResourceStore resources, PanelMemory panelMemory)
    {
        PanelMemory = panelMemory;
        Log = log;
        Phone = phone;
        Settings = settings;
        Http = http;
        Resources = resources;
        Services = phone.Services(settings, resources, http);
    }

    public MemoryDebugLog Log { get; }
    public SimulatedPhone Phone { get; }
    public FileSettingsStore Settings { get; }
    public HttpService Http { get; }
    public IResourceStore Resources { get; }
    public PlatformServices Services { get; }
    /// <summary>What the simulator panel keeps with the profile.</summary>
    public PanelMemory PanelMemory { get; }

    public static DesktopParts Create(DesktopOptions options)
    {
        var log = new MemoryDebugLog(options.LogEcho);
        var phone = new SimulatedPhone(log, options.StartLatitude, options.StartLongitude, options.RandomSeed);
        phone.Device.SleepAfterSeconds = options.SleepAfterSeconds;
        phone.Network.IsOnline = options.NetworkAtStart;
        phone.Device.Resize(options.PhoneWidth, options.PhoneHeight);
        // The permission and panel files are located from this path, so a custom SettingsFile
        // moves all three together.
        var settingsFile = options.SettingsFile ?? FileSettingsStore.DefaultPath(options.Profile);
        // The phone remembers what the player granted or refused, with the profile, until a fresh install.
        var memory = new PermissionMemory(PermissionMemory.BesideSettings(settingsFile), log);
        var panelFile = PanelMemory.BesideSettings(settingsFile);
        // Must come before the remembered state is loaded and the settings store is opened below,
        // or the run would begin with the old values.
        if (options.FreshInstall)
        {
            memory.Forget();
            PanelMemory.Forget(panelFile, log);
            ForgetSettings(settingsFile, log);
        }
        var panelMemory = new PanelMemory(panelFile, log);
        phone.Permissions.Restore(memory.Load());
        // Attached after Restore, so only decisions raised from here on are written back.
        phone.Permissions.Decided += memory.Save;
        // Runs after Restore so that these grants override a remembered refusal.
        if (options.GrantPermissionsAtStart)
        {
            phone.Permissions.Set(SimulatedLocationService.Permission, true);
            phone.Permissions.Set(SimulatedCameraService.Permission, true);
        }
        var settings = new FileSettingsStore(settingsFile, log);
        var http = new HttpService(phone.Network);
        // A null path and a path to a missing folder both fall through to the empty folder with a
        // warning, so the run still starts.
        if (options.ResourcesFolder != null && Directory.Exists(options.ResourcesFolder))
            return new DesktopParts(log, phone, settings, http, new FolderResourceStore(options.ResourcesFolder), panelMemory);
        log.Warning($"no resources folder{(options.ResourcesFolder != null ? $" at \"{options.ResourcesFolder}\"" : "")}: texts, pictures, models and sounds will be absent");
        // An empty folder of our own keeps every lookup on the same confined path as a real one.
        var empty = Directory.CreateTempSubdirectory("wispwatch-no-resources-").FullName;
        return new DesktopParts(log, phone, settings, http, new FolderResourceStore(empty), panelMemory) { _emptyResources = empty };
    }

    /// <summary>A fresh install starts without the app's stored settings.</summary>
    private static void ForgetSettings(string settingsFile, IDebugLog log)
    {
        // A locked or protected file only costs a warning: startup continues with the old settings
        // still on disk. Other exceptions propagate.
        try
        {
            if (File.Exists(settingsFile)) File.Delete(settingsFile);
            log.Log("fresh install: the app's settings and the phone's permissions start empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"fresh install: cannot remove the settings file \"{settingsFile}\": {e.Message}");
        }
    }

    public void Dispose()
    {
        Settings.Dispose();
        Http.Dispose();
        if (_emptyResources != null) Directory.Delete(_emptyResources, recursive: true);
    }
}
