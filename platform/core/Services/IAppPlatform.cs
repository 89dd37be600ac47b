namespace Wispwatch.Platform;

/// <summary>The phone's application interfaces: package name, activities, web addresses, quitting.</summary>
public interface IAppPlatform
{
    /// <summary>The app's package name.</summary>
    string PackageName { get; }
    /// <summary>Starts an activity from an intent (the app's settings page is one).</summary>
    void StartActivity(AppIntent intent);
    /// <summary>Opens a web address in the browser.</summary>
    void OpenUrl(string url);
    /// <summary>Ends the app.</summary>
    void Quit();
    /// <summary>True once <see cref="Quit"/> was called.</summary>
    bool QuitRequested { get; }
}
